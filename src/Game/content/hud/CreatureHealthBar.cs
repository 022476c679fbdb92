using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;
using static Shadeborn.Game.Content.Hud.HudWidgets;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// A small health bar over a creature: a screen widget placed each frame where the main camera sees
/// the point <see cref="height"/> above the creature. Hidden behind the camera, beyond
/// <see cref="maxDistance"/>, once the creature is dead and when it is gone.
/// </summary>
public sealed class CreatureHealthBar : Component
{
    public static readonly Vector2 Size = new(120f, 14f);

    public SceneObject? target;
    public HealthManager? health;
    public float height = 2f;
    public float maxDistance = 30f;
    /// <summary>The drawn part; switched on and off so this component keeps running.</summary>
    public SceneObject? visual;
    public RectTransform? rect;
    /// <summary>Layers that hide the creature from the camera (hills, walls, foliage); 0 skips the test.</summary>
    public int occluderMask;
    /// <summary>Occluders this close to the creature's middle do not count (its own ground, a bush it stands in).</summary>
    public const float OcclusionMargin = 0.6f;

    protected override void OnLateFrame()
    {
        var cam = World.Render.MainCamera;
        bool show = cam != null && target.Exists() && !(health.Exists() && health!.isDead);
        if (show)
        {
            var at = target!.Transform.Position + new Vector3(0f, height, 0f);
            var vp = cam!.WorldToViewportPoint(at);
            show = vp.Z > 0.1f && vp.Z <= maxDistance && vp.X > -0.1f && vp.X < 1.1f && vp.Y > -0.1f && vp.Y < 1.1f;
            if (show && occluderMask != 0) show = Visible(cam.Transform.Position, target.Transform.Position + new Vector3(0f, height * 0.5f, 0f));
            if (show && rect.Exists())
            {
                var size = World.Ui.Size;
                rect!.anchoredPosition = new Vector2(vp.X * size.X, vp.Y * size.Y);
            }
        }
        if (visual.Exists() && visual!.ActiveSelf != show) visual.SetActive(show);
    }

    /// <summary>Whether nothing on <see cref="occluderMask"/> stands between the camera and the creature's middle.</summary>
    private bool Visible(Vector3 eye, Vector3 middle)
    {
        var d = middle - eye;
        float distance = d.Length();
        if (distance <= OcclusionMargin) return true;
        return !World.Physics.Raycast(eye, d / distance, distance - OcclusionMargin, occluderMask, Engine.Physics.QueryTriggers.Ignore, out _);
    }

    /// <summary>
    /// Makes a bar for <paramref name="creature"/> under <paramref name="canvas"/>; give the returned
    /// fill to the creature's <see cref="HealthManager.healthFillImage"/> (inside its configure step).
    /// Use a canvas of its own with a sort order below the HUD's, so windows cover the bars.
    /// The fill is red unless <paramref name="fillColor"/> says otherwise.
    /// </summary>
    public static (CreatureHealthBar bar, Image fill) Create(SceneObject canvas, SceneObject creature, HealthManager? health = null, float height = 2f, Color? fillColor = null)
    {
        var color = fillColor ?? HealthRed;
        var holder = canvas.CreateWidget(creature.Name + " HealthBar", UiBuild.LowerLeft, Vector2.Zero, Size);
        var r = holder.GetComponent<RectTransform>()!;
        r.pivot = new Vector2(0.5f, 0f);
        var visual = holder.CreateStretched("Visual");
        Backdrop(visual, Backing, Size.Y * 0.5f);
        var fill = visual.CreateStretched("Fill", 2f, 2f, 2f, 2f)
            .AddComponent<Image>(i => { i.color = color; i.fillMethod = FillMethod.Horizontal; i.raycastTarget = false; });
        visual.SetActive(false);
        var bar = holder.AddComponent<CreatureHealthBar>(b => { b.target = creature; b.health = health; b.height = height; b.visual = visual; b.rect = r; });
        return (bar, fill);
    }
}
