using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Lighting;

/// <summary>
/// The flames on a burning player: rings of thin tongues licking up the body with a yellow core,
/// sparks rising over the head, a flickering orange glow on the ground round it and a crackling
/// loop, all switched on and off with the object.
/// </summary>
public static class PlayerFire
{
    public const string ObjectName = "Sun Fire";
    public static readonly Color GlowColor = Color.FromHex("#FF8A2A");

    private static readonly Lazy<Mesh> tongue = new(() => MeshFactory.Cone(0.5f, 1f, 7));
    private static readonly Lazy<Mesh> ember = new(() => MeshFactory.Box(1f));
    private static readonly Lazy<Material> outer = new(() => new Material(ShaderKind.Unlit, "Fire outer") { Color = new Color(0.95f, 0.22f, 0.03f, 0.85f), RenderQueue = 2 });
    private static readonly Lazy<Material> inner = new(() => new Material(ShaderKind.Unlit, "Fire inner") { Color = new Color(1f, 0.62f, 0.1f, 0.92f), RenderQueue = 3 });
    private static readonly Lazy<Material> spark = new(() => new Material(ShaderKind.Unlit, "Fire ember") { Color = new Color(1f, 0.8f, 0.3f, 1f) });
    private static readonly Lazy<AudioClip> crackle = new(() => ClipSynth.FireCrackle(17));

    public static AudioClip Crackle => crackle.Value;

    // The rings of tongues: height above the feet, how many, how far out, and each tongue's size.
    private static readonly (float y, int count, float ring, float radius, float height)[] Rings =
    {
        (0.35f, 5, 0.3f, 0.11f, 0.7f), (0.85f, 6, 0.32f, 0.13f, 0.85f), (1.35f, 6, 0.3f, 0.12f, 0.8f), (1.8f, 4, 0.2f, 0.12f, 0.75f),
    };

    public const int Embers = 7;

    /// <summary>The fire under <paramref name="player"/>, switched off until the sun lights it.</summary>
    public static SceneObject Create(World world, SceneObject player)
    {
        var fire = world.CreateObject(ObjectName, player.Transform);
        fire.Layer = player.Layer;
        int n = 0;
        foreach (var (y, count, ring, radius, height) in Rings)
            for (int i = 0; i < count; i++)
            {
                float a = (i + 0.5f * (n % 2)) / count * MathF.Tau;
                var at = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                Tongue(fire, at, radius * (0.8f + 0.4f * Wobble(n)), height * (0.75f + 0.5f * Wobble(n + 7)), outer.Value, n++);
            }
        for (int i = 0; i < 3; i++)
            Tongue(fire, new Vector3(0.08f * (i - 1), 0.6f + 0.5f * i, 0.05f), 0.16f, 0.7f, inner.Value, n++);
        for (int i = 0; i < Embers; i++)
        {
            var e = world.CreateObject("Ember", fire.Transform);
            e.Layer = player.Layer;
            e.AddComponent<MeshRenderer>(r => { r.Mesh = ember.Value; r.SharedMaterial = spark.Value; r.CastShadows = false; r.ReceiveShadows = false; });
            float phase = i / (float)Embers;
            e.AddComponent<EmberRise>(r => { r.phase = phase; r.angle = phase * 17f; });
        }

        var glow = world.CreateObject("Fire Glow", fire.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var light = glow.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = GlowColor;
            l.Range = 6f;
            l.Intensity = 1.6f;
        });
        glow.AddComponent<FlameFlicker>(f => { f.phase = 0.4f; f.glow = light; });
        fire.AddComponent<AudioSource>(a =>
        {
            a.Clip = Crackle;
            a.Loop = true;
            a.PlayOnEnable = true;
            a.Volume = 0.8f;
            a.SpatialBlend = 1f;
            a.MinDistance = 2f;
            a.MaxDistance = 25f;
        });
        fire.SetActive(false);
        return fire;
    }

    /// <summary>A tongue standing on its base at <paramref name="at"/>, so it grows upwards as it flickers.</summary>
    private static void Tongue(SceneObject fire, Vector3 at, float radius, float height, Material material, int index)
    {
        var world = fire.World;
        var pivot = world.CreateObject("Tongue", fire.Transform);
        pivot.Layer = fire.Layer;
        pivot.Transform.LocalPosition = at;
        pivot.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        var cone = world.CreateObject("Flame", pivot.Transform);
        cone.Layer = fire.Layer;
        cone.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        cone.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = tongue.Value;
            r.SharedMaterial = material;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        });
        pivot.AddComponent<FlameFlicker>(f => f.phase = index * 1.7f);
    }

    /// <summary>A stable 0..1 value per index, so every fire looks the same.</summary>
    private static float Wobble(int i) => MathF.Abs(MathF.Sin(i * 12.9898f + 4.1414f) * 43758.5453f) % 1f;
}

/// <summary>
/// Makes a flame lick: its height and width waver on a few incommensurate waves and it sways a
/// little; on a glow light, the brightness flickers instead.
/// </summary>
public sealed class FlameFlicker : Component
{
    public float phase;
    public Light? glow;

    private Vector3 restScale;
    private float restIntensity;
    private float age;

    protected override void OnStart()
    {
        restScale = Transform.LocalScale;
        if (glow != null) restIntensity = glow.Intensity;
    }

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        float t = age * 9f + phase;
        float wave = 0.55f * MathF.Sin(t) + 0.3f * MathF.Sin(t * 2.31f + 1.3f) + 0.15f * MathF.Sin(t * 4.77f + 0.4f);
        if (glow != null)
        {
            glow.Intensity = restIntensity * (1f + 0.25f * wave);
            return;
        }
        Transform.LocalScale = new Vector3(restScale.X * (1f - 0.12f * wave), restScale.Y * (1f + 0.3f * wave), restScale.Z * (1f - 0.12f * wave));
        Transform.LocalRotation = Mathx.Euler(9f * MathF.Sin(t * 0.7f), phase * 40f, 9f * MathF.Cos(t * 0.9f));
    }
}

/// <summary>A spark rising from the flames and dwindling as it climbs, over and over.</summary>
public sealed class EmberRise : Component
{
    public const float Period = 0.9f, From = 0.8f, Rise = 2.2f;
    public float phase;
    public float angle;

    private float age;

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        float k = (age / Period + phase) % 1f;
        float a = angle + k * 2f;
        float r = 0.25f + 0.2f * k;
        Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, From + Rise * k, MathF.Sin(a) * r);
        Transform.LocalScale = new Vector3(0.07f * (1f - k) + 0.01f);
    }
}
