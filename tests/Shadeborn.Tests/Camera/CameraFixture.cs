using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Camera;

namespace Shadeborn.Tests.CameraControl;

internal static class CameraFixture
{
    public const float Dt = 0.02f;
    public const int SceneryLayer = 6;

    /// <summary>A player at the origin and the rig around it, its target at the player's own point.</summary>
    public static CameraRig Rig(World world, Vector3 offset, float followSpeed = 1f)
    {
        var player = world.CreateObject("Player", Vector3.Zero);
        var rig = CameraRigFactory.Create(world, player, 1 << SceneryLayer, offset, targetHeight: 0f, followSpeed: followSpeed);
        return rig;
    }

    /// <summary>A wall across the view, its near face <paramref name="z"/> m behind the player.</summary>
    public static SceneObject Wall(World world, float z, bool trigger = false, int layer = SceneryLayer)
    {
        var o = world.CreateObject("Wall", new Vector3(0f, 0f, z));
        o.Layer = layer;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 20f, 0.2f); c.IsTrigger = trigger; });
        return o;
    }

    public static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Dt);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
