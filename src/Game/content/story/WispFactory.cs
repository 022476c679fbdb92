using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Interactions;

namespace Shadeborn.Game.Content.Story;

/// <summary>The guide wisp: a glowing orb with a faint trail and its own light, floating over the navigation mesh.</summary>
public static class WispFactory
{

    public const string Name = "Guide Wisp";
    /// <summary>How high the orb floats over the ground it walks.</summary>
    public const float FloatHeight = 1.4f;
    /// <summary>How far to the side of its walker the orb floats: the guide starts where the player stands
    /// (and stays there once the story is told), and right over it the orb would sit in the player's neck.</summary>
    public const float SideOffset = 0.8f;

    public static navigationGuide Create(IslandScene scene)
    {
        var player = scene.Player?.Player ?? throw new InvalidOperationException("The player must be spawned before the guide.");
        var root = scene.World.CreateObject(Name, player.Transform.Position);
        root.Layer = SceneLayers.Markers;
        var agent = root.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = 6f;
            a.Acceleration = 12f;
            a.AngularSpeed = 720f;
            a.StoppingDistance = 2.5f;
            a.Radius = 0.3f;
        });
        // A pale cyan core that glows by night as by day.
        var core = new Material(ShaderKind.Lit, "Wisp") { Color = Color.FromHex("#DFFBFF") };
        core.SetColor("_EmissionColor", Color.FromHex("#5FE3FF"));
        var orb = scene.Model(root, "Orb", IslandMeshes.Sphere, core, root.Transform.Position + new Vector3(SideOffset, FloatHeight, 0f),
            Quaternion.Identity, new Vector3(0.34f), SceneLayers.Markers, castShadows: false);
        for (int i = 0; i < 3; i++)
            scene.Model(orb, "Trail", IslandMeshes.Sphere, scene.Materials.Crystal,
                orb.Transform.Position + new Vector3(0f, -0.05f * i, -0.28f - 0.22f * i), Quaternion.Identity, new Vector3(0.16f - 0.035f * i),
                SceneLayers.Markers, castShadows: false);
        var light = scene.World.CreateChild(orb, "Wisp Light");
        light.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = Color.FromHex("#8FEAFF");
            // Soft enough not to bleach the sand under it by day; still a pool round the player at night.
            l.Range = 5f;
            l.Intensity = 0.8f;
        });
        orb.AddComponent<WispBob>();
        return root.AddComponent<navigationGuide>(g =>
        {
            g.agent = agent;
            g.player = player;
            g.minSpeed = 1f;
            g.maxSpeed = 6f;
            g.maxDistance = 12f;
            g.minDistance = 4f;
        });
    }
}

/// <summary>Lets the wisp's orb bob and breathe; purely for the look.</summary>
public sealed class WispBob : Component
{
    private Vector3 rest;
    private float phase;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        phase += World.DeltaTime;
        Transform.LocalPosition = rest + new Vector3(0f, 0.18f * MathF.Sin(phase * 2.1f), 0f);
        float s = 0.34f * (1f + 0.08f * MathF.Sin(phase * 5.3f));
        Transform.LocalScale = new Vector3(s);
    }
}
