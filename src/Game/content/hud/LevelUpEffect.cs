using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Interactions;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The level-up, blood-steal orb and absorbing-glow effects the player's stats show.</summary>
public static class LevelUpEffect
{
    private static readonly Lazy<Material> gold = new(() => new Material(ShaderKind.Unlit, "Level up glow") { Color = new Color(1f, 0.85f, 0.35f, 0.85f) });
    private static readonly Lazy<Material> blood = new(() => new Material(ShaderKind.Unlit, "Blood orb") { Color = new Color(0.9f, 0.08f, 0.12f) });
    private static readonly Lazy<Material> bloodGlow = new(() => new Material(ShaderKind.Unlit, "Blood glow") { Color = new Color(0.75f, 0.05f, 0.1f, 0.5f) });

    /// <summary>Rising golden rings and motes around the player; copied under the player for 5 s per level.</summary>
    public static SceneObject CreateTemplate(World world)
    {
        var t = world.CreateTemplate("LevelUpEffect");
        for (int i = 0; i < 3; i++)
        {
            var ring = world.CreateChild(t, "Ring");
            ring.Transform.LocalPosition = new Vector3(0f, 0.2f + i * 0.7f, 0f);
            for (int k = 0; k < 10; k++)
            {
                float a = (k / 10f + i * 0.05f) * MathF.Tau;
                var mote = world.CreateChild(ring, "Mote");
                mote.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.8f, 0f, MathF.Sin(a) * 0.8f);
                mote.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.07f, 8, 6); r.SharedMaterial = gold.Value; r.CastShadows = false; });
            }
        }
        t.AddComponent<SpinAndRise>(s => { s.degreesPerSecond = 140f; s.risePerSecond = 0.25f; });
        return t;
    }

    /// <summary>One blood orb that flies to its target in a second and is then removed.</summary>
    public static SceneObject CreateBloodOrbTemplate(World world)
    {
        var t = world.CreateTemplate("BloodOrb");
        t.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.16f, 10, 8); r.SharedMaterial = blood.Value; r.CastShadows = false; });
        t.AddComponent<MoveTowardsTarget>(m => m.speed = 1f);
        return t;
    }

    /// <summary>The glow on the player while absorbing, switched off until a blood steal starts.</summary>
    public static SceneObject CreateBloodGlow(World world, SceneObject player)
    {
        var o = world.CreateObject("BloodStealGlow", player.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.75f, 16, 12); r.SharedMaterial = bloodGlow.Value; r.CastShadows = false; });
        o.SetActive(false);
        return o;
    }
}

/// <summary>Turns an effect about its vertical axis and lifts it slowly.</summary>
public sealed class SpinAndRise : Component
{
    public float degreesPerSecond = 90f;
    public float risePerSecond;

    protected override void OnFrame()
    {
        float dt = World.DeltaTime;
        var t = Transform;
        t.LocalRotation = Quaternion.Normalize(Mathx.Euler(0f, degreesPerSecond * dt, 0f) * t.LocalRotation);
        t.LocalPosition += new Vector3(0f, risePerSecond * dt, 0f);
    }
}
