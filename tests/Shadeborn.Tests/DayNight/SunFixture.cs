/*
 * Sets up a small world in which sun exposure can be tested without rendering a picture. The
 * SunFixture constructor wires a SunlightEffect to its player, sun, clock, camera, fire and glare,
 * then steps once. With painting on, a PaintedReader answers the camera's read-backs from an array
 * that Shade edits, so a test chooses sun or shade and lets time pass with Run. With painting off,
 * the world keeps the reader it already had.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.DayNight;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.DayNight;

/// <summary>
/// A picture the test paints: each read-back copies <see cref="Picture"/> into the texture and notes
/// where the camera looked when it was read.
/// </summary>
internal sealed class PaintedReader : IRenderTextureReader
{
    public Color[] Picture = Array.Empty<Color>();
    public int Reads;
    public Vector3 LastForward;

    public void Read(Engine.Rendering.Camera camera, RenderTexture target)
    {
        Reads++;
        LastForward = camera.Transform.Forward;
        // CopyTo throws when the source is longer than the target, so Picture may hold at most
        // size × size colours; the empty default leaves the texture as it was.
        Picture.AsSpan().CopyTo(target.Pixels);
    }
}

/// <summary>A player with health, a sun-check camera, a fire, a glare and the pop-ups, under a clock that stands still.</summary>
internal sealed class SunFixture
{
    public const float Dt = 0.01f;
    public static readonly Color Background = new(1f, 0f, 1f, 1f);

    public readonly World World;
    public readonly SunlightEffect Effect;
    public readonly HealthManager Health;
    public readonly LightManager Clock;
    public readonly Engine.Rendering.Camera Check;
    public readonly SceneObject Fire, Sun;
    public readonly AnimationStateMachine Glare;
    public readonly PaintedReader Reader = new();

    public SunFixture(World world, float minute = 720f, int size = 4, bool paint = true)
    {
        World = world;
        AudioServicesFactory.Create(world);
        NotificationUi.Create(world.CreateCanvas("HUD"));
        Sun = world.CreateObject("Sun");
        Sun.Transform.Rotation = LightManager.SunRotation(minute / 1440f, 265f);
        // A multiplier of 0 keeps the clock at the given minute, so a long Run cannot drift out of
        // the burning hours.
        Clock = world.CreateObject("Clock").AddComponent<LightManager>(m => { m.TimeOfDay = minute; m.TimeMultiplier = 0f; });
        var player = world.CreateObject("Player");
        Health = player.AddComponent<HealthManager>();
        var check = world.CreateObject("SunCheck", player.Transform);
        check.Transform.LocalPosition = new Vector3(0f, 2.35f, 0f);
        Check = check.AddComponent<Engine.Rendering.Camera>(c =>
        {
            c.TargetTexture = new RenderTexture(size, size, "Sun Check");
            c.ClearMode = CameraClear.SolidColor;
            c.ClearColor = Background;
            c.FieldOfView = 6f;
            c.Far = 200f;
        });
        Fire = world.CreateObject("Fire", player.Transform);
        // The fire starts off, so finding it active later shows that the effect lit it.
        Fire.SetActive(false);
        var panel = world.CreateCanvas("Screen");
        Glare = SunGlare.Create(panel);
        Effect = player.AddComponent<SunlightEffect>(s =>
        {
            s.timeBeforeDamage = 5f;
            s.damageMin = 2f;
            s.damageMax = 10f;
            s.sunTransform = Sun;
            s.sunCheckTransform = check;
            s.healthManager = Health;
            s.sunCheckCamera = Check;
            s.fireEffect = Fire;
            s.lightManager = Clock;
            s.glareAnimator = Glare;
            s.colorGradingMain = world.Render.ColorGrading;
        });
        if (paint)
        {
            // A picture of nothing but background stands for open sky.
            Reader.Picture = Enumerable.Repeat(Background, size * size).ToArray();
            world.Render.Reader = Reader;
        }
        // This step already counts: in the sun the exposure is 0.01 s before a test calls Run, so
        // Run(1f) ends at 1.01 s.
        world.Step(Dt);
    }

    /// <summary>Puts an occluder's colour into one pixel of the picture (or clears the picture again with null).</summary>
    public void Shade(int? pixel)
    {
        Array.Fill(Reader.Picture, Background);
        // The index is flat, from 0 to size × size - 1; null fails the pattern and leaves the
        // picture clear.
        if (pixel is int p) Reader.Picture[p] = Color.Gray;
    }

    public void Run(float seconds)
    {
        // A float quotient can fall just below a whole number, and plain truncation would then
        // lose a step; Run(4.98f) makes 498.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    public List<string> Headings() => NotificationLog.For(World).Select(n => n.Heading).ToList();
}
