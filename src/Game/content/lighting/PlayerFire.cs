using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Lighting;

/// <summary>
/// The flames on a burning player: tongues of fire licking up the body, a flickering orange glow on
/// the ground round it and a crackling loop, all switched on and off with the object.
/// </summary>
public static class PlayerFire
{
    public const string ObjectName = "Sun Fire";
    public static readonly Color GlowColor = Color.FromHex("#FF8A2A");

    private static readonly Lazy<Mesh> tongue = new(() => MeshFactory.Cone(0.5f, 1f, 7));
    private static readonly Lazy<Material> outer = new(() => new Material(ShaderKind.Unlit, "Fire outer") { Color = new Color(0.95f, 0.22f, 0.03f, 0.85f), RenderQueue = 2 });
    private static readonly Lazy<Material> inner = new(() => new Material(ShaderKind.Unlit, "Fire inner") { Color = new Color(1f, 0.62f, 0.1f, 0.92f), RenderQueue = 3 });
    private static readonly Lazy<AudioClip> crackle = new(() => ClipSynth.FireCrackle(17));

    public static AudioClip Crackle => crackle.Value;

    // Where each tongue stands on the body (metres from the feet), how big it is and which layer of fire it is.
    private static readonly (Vector3 at, float radius, float height, bool core)[] Tongues =
    {
        (new Vector3(0.22f, 0.55f, 0.05f), 0.2f, 0.8f, false),
        (new Vector3(-0.2f, 0.7f, -0.08f), 0.22f, 0.9f, false),
        (new Vector3(0.02f, 1.05f, 0.2f), 0.24f, 1f, false),
        (new Vector3(0.05f, 1.15f, -0.22f), 0.2f, 0.85f, false),
        (new Vector3(-0.05f, 1.55f, 0f), 0.26f, 0.9f, false),
        (new Vector3(0.1f, 0.8f, 0.08f), 0.12f, 0.6f, true),
        (new Vector3(-0.08f, 1.3f, -0.04f), 0.13f, 0.65f, true),
    };

    /// <summary>The fire under <paramref name="player"/>, switched off until the sun lights it.</summary>
    public static SceneObject Create(World world, SceneObject player)
    {
        var fire = world.CreateObject(ObjectName, player.Transform);
        fire.Layer = player.Layer;
        for (int i = 0; i < Tongues.Length; i++)
        {
            var (at, radius, height, core) = Tongues[i];
            var o = world.CreateObject(core ? "Core" : "Tongue", fire.Transform);
            o.Layer = player.Layer;
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = tongue.Value;
                r.SharedMaterial = core ? inner.Value : outer.Value;
                r.CastShadows = false;
                r.ReceiveShadows = false;
            });
            o.AddComponent<FlameFlicker>(f => f.phase = i * 1.7f);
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
        Transform.LocalRotation = Mathx.Euler(7f * MathF.Sin(t * 0.7f), phase * 40f, 7f * MathF.Cos(t * 0.9f));
    }
}
