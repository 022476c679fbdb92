using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Player;

/// <summary>
/// One brief tint of the hit model: every mesh renderer of the object and its descendants blends its
/// own material's "_Color" to <see cref="color"/> over <see cref="time"/> seconds and back. A flash a
/// designer placed then removes itself. One the health component adds is kept for the next hit
/// instead: it switches itself off, and the health switches it on again, so a creature hurt every
/// frame (a beam, a burning ring) flashes again and again without a new component each time. With no
/// renderer it stays on, so no later hit starts another.
/// </summary>
public class changeColorOnDamage : Component
{
    public const string ColorProperty = "_Color";

    /// <summary>The first renderer's own material copy.</summary>
    public Material? mat;
    public Color color = new(1f, 0f, 0f, 1f);
    /// <summary>Seconds for each half of the flash.</summary>
    public float time = 0.1f;

    private readonly List<MeshRenderer> found = new();
    private Material[] materials = Array.Empty<Material>();
    private Color[] own = Array.Empty<Color>();
    private bool kept;
    private bool prepared;
    private bool hasRenderers;
    private bool returning;
    private float t;

    /// <summary>Whether a flash is under way: the component is on its object and switched on.</summary>
    public bool Flashing => IsActiveAndEnabled;

    /// <summary>Keeps this flash for the next hit: at the end it switches itself off instead of going.</summary>
    public void KeepForNextHit() => kept = true;

    protected override void OnEnable()
    {
        t = 0f;
        returning = false;
    }

    protected override void OnStart() => Prepare();

    /// <summary>
    /// Finds the renderers to tint and makes their own material copies, once. The health component calls
    /// it when its object starts, so a creature's first hit in a fight allocates nothing.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        found.Clear();
        SceneObject.GetComponentsInChildren(found);
        int n = 0;
        for (int i = 0; i < found.Count; i++)
            if (found[i].DrawnMaterial?.HasProperty(ColorProperty) ?? true) found[n++] = found[i];
        found.RemoveRange(n, found.Count - n);
        if (n == 0) return;

        materials = new Material[n];
        own = new Color[n];
        for (int i = 0; i < n; i++)
        {
            materials[i] = found[i].Material;
            own[i] = materials[i].GetColor(ColorProperty);
        }
        mat = materials[0];
        hasRenderers = true;
    }

    protected override void OnFrame()
    {
        if (!hasRenderers) return;
        if (!returning)
        {
            if (!AllAt(useOwn: false))
            {
                t += Step();
                Blend(t, towardsFlash: true);
                return;
            }
            returning = true;
            t = 0f;
        }
        if (!AllAt(useOwn: true))
        {
            t += Step();
            Blend(t, towardsFlash: false);
            return;
        }
        if (kept) Enabled = false;
        else World.Remove(this);
    }

    private float Step() => time > 0f ? World.DeltaTime / time : 1f;

    private void Blend(float t, bool towardsFlash)
    {
        float k = Mathx.Clamp(t, 0f, 1f);
        for (int i = 0; i < materials.Length; i++)
            materials[i].SetColor(ColorProperty, towardsFlash ? Color.Lerp(own[i], color, k) : Color.Lerp(color, own[i], k));
    }

    private bool AllAt(bool useOwn)
    {
        for (int i = 0; i < materials.Length; i++)
            if (!Same(materials[i].GetColor(ColorProperty), useOwn ? own[i] : color)) return false;
        return true;
    }

    internal static bool Same(Color a, Color b) => Color.SqrDistance(a, b) < 1e-10f;
}
