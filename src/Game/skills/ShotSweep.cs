using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Game.Skills;

/// <summary>
/// The look-ahead of a fast shot: a sphere the size of its collider swept along this physics step's
/// travel, so a shot cannot pass through a thin creature or into the ground between two steps.
/// </summary>
internal static class ShotSweep
{
    /// <summary>
    /// When a solid other than the shot lies within this step's travel at <paramref name="velocity"/>,
    /// moves the shot up to it and returns it in <paramref name="struck"/>.
    /// </summary>
    public static bool Ahead(Component shot, Vector3 velocity, Collider? own, out Collider? struck)
    {
        struck = null;
        float speed = velocity.Length();
        float travel = speed * shot.World.DeltaTime;
        if (travel < 1e-4f || own == null) return false;
        var bounds = own.Bounds;
        float radius = MathF.Max(0.01f, MathF.Min(bounds.Extents.X, MathF.Min(bounds.Extents.Y, bounds.Extents.Z)));
        var dir = velocity / speed;
        if (!shot.World.Physics.SphereCast(bounds.Center, radius, dir, travel, out var hit, Layers.Everything, QueryTriggers.Ignore)) return false;
        if (hit.Collider == null || hit.Collider.SceneObject == shot.SceneObject) return false;
        shot.Transform.Position += dir * hit.Distance;
        struck = hit.Collider;
        return true;
    }
}
