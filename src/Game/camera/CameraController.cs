using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Game.Camera;

/// <summary>
/// The follow camera, a child of the pivot: holds its offset from the pivot, pulls in towards it
/// while scenery blocks the view of the wanted position and eases back out when the view clears.
/// Runs after everything has moved this frame (late frame), so it sees the pivot's new place.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Radius of the sphere swept to test the view.</summary>
    public const float ProbeRadius = 0.1f;
    /// <summary>The pull-in stops once the offset is this short (m).</summary>
    public const float MinPullIn = 1f;
    /// <summary>Easing out stops and the camera snaps when this close to the wanted length (m).</summary>
    public const float SnapMargin = 0.1f;

    public Vector3 offset;
    public Vector3 unobstructedOffset;
    public Vector3 obstructedOffset;
    public SceneObject target = null!;
    public SceneObject primaryCamPos = null!;
    public SceneObject playerT = null!;
    public float followSpeed;
    public bool obstructed;
    public int layerMask;
    public bool checkObstrurcted = true;
    /// <summary>The pull-in stops at this length of the offset (m): the camera keeps off the player's back.</summary>
    public float minDistance = MinPullIn;
    /// <summary>Colliders the camera itself must keep <see cref="clearance"/> away from, blocking or not
    /// (tree crowns and trunks it looks past, but must not sit in); none by default.</summary>
    public int clearanceMask;
    public float clearance = 0.4f;
    /// <summary>Colliders that stand for something drawn larger than they are (a crown round its shade
    /// sphere): the camera keeps <see cref="crownClearance"/> from them instead.</summary>
    public int crownMask;
    public float crownClearance = 1.2f;
    /// <summary>Halvings of the search for the longest offset that keeps the camera clear.</summary>
    private const int ClearanceSearchSteps = 8;

    protected override void OnStart()
    {
        primaryCamPos = World.CreateObject("primaryCamPos");
        primaryCamPos.Transform.SetParent(target.Transform, keepWorldPose: false);
        primaryCamPos.Transform.LocalPosition = offset;
        unobstructedOffset = offset;
        obstructedOffset = offset;
    }

    protected override void OnLateFrame()
    {
        float dt = World.DeltaTime;
        primaryCamPos.Transform.LocalPosition = unobstructedOffset;
        Vector3 p = playerT.Transform.Position;
        Vector3 wanted = primaryCamPos.Transform.Position;

        if (checkObstrurcted && Blocked(p, wanted, QueryTriggers.Ignore))
        {
            if (!obstructed)
            {
                obstructed = true;
                obstructedOffset = offset;
            }
            if (Blocked(p, Transform.Position, QueryTriggers.Default))
            {
                if (obstructedOffset.Length() > minDistance) obstructedOffset -= obstructedOffset * dt * followSpeed;
            }
            else
            {
                // The line to the camera is clear: reach back out towards the wanted place as far as the
                // line stays clear, so a camera that was pulled in does not stay pressed to the player.
                var reach = obstructedOffset + (unobstructedOffset - obstructedOffset) * dt * followSpeed * 2f;
                if (reach.Length() > obstructedOffset.Length() && !Blocked(p, Transform.Parent!.TransformPoint(reach), QueryTriggers.Default))
                    obstructedOffset = reach;
            }
            offset = obstructedOffset;
        }
        else
        {
            obstructed = false;
            if (offset.Length() < unobstructedOffset.Length() - SnapMargin)
                offset += (unobstructedOffset - offset) * dt * followSpeed * 2f;
            else
                offset = unobstructedOffset;
        }

        if ((clearanceMask | crownMask) != 0) KeepClear();
        Transform.LocalPosition = offset;
        Transform.LookAt(target.Transform.Position, Vector3.UnitY);
    }

    /// <summary>
    /// Keeps the camera's clearances: first by lowering it (down to the pivot's height, keeping its
    /// distance: under a crown), else by shortening the offset to the longest clear length, not
    /// under <see cref="minDistance"/>. While easing out towards a wanted place that is clear (lowered
    /// if need be), it keeps easing through what lies between: shortened to the nearest clear stretch,
    /// a camera pulled in among trees would stay pressed to the player after they had fallen behind.
    /// </summary>
    private void KeepClear()
    {
        var parent = Transform.Parent;
        float length = offset.Length();
        if (parent == null || length <= minDistance || !Touches(parent, offset)) return;
        if (Lowered(parent, offset, out float clearY))
        {
            offset.Y = clearY;
            return;
        }
        if (!obstructed && length < unobstructedOffset.Length() - SnapMargin && WantedClear(parent, out float wantedY))
        {
            // On the way out keep to the height the wanted place is clear at, scaled to the present length.
            offset.Y = MathF.Min(offset.Y, wantedY * length / unobstructedOffset.Length());
            return;
        }
        var dir = offset / length;
        float clear = minDistance, touching = length;
        for (int i = 0; i < ClearanceSearchSteps; i++)
        {
            float mid = (clear + touching) * 0.5f;
            if (Touches(parent, dir * mid)) touching = mid; else clear = mid;
        }
        offset = dir * clear;
    }

    /// <summary>Whether the wanted place is clear as it stands or lowered; if so, the height it is clear at.</summary>
    private bool WantedClear(Transform parent, out float clearY)
    {
        clearY = unobstructedOffset.Y;
        return !Touches(parent, unobstructedOffset) || Lowered(parent, unobstructedOffset, out clearY);
    }

    /// <summary>Whether coming down clears the camera at <paramref name="at"/>; if so, the highest clear height.</summary>
    private bool Lowered(Transform parent, Vector3 at, out float clearY)
    {
        clearY = 0f;
        if (at.Y <= 0f || Touches(parent, at with { Y = 0f })) return false;
        float touchingY = at.Y;
        for (int i = 0; i < ClearanceSearchSteps; i++)
        {
            float mid = (clearY + touchingY) * 0.5f;
            if (Touches(parent, at with { Y = mid })) touchingY = mid; else clearY = mid;
        }
        return true;
    }

    private bool Touches(Transform parent, Vector3 localOffset)
    {
        var at = parent.TransformPoint(localOffset);
        return (clearanceMask != 0 && World.Physics.CheckSphere(at, clearance, clearanceMask, QueryTriggers.Ignore))
            || (crownMask != 0 && World.Physics.CheckSphere(at, crownClearance, crownMask, QueryTriggers.Ignore));
    }

    /// <summary>Makes the present camera placement the designed one: offset = camera − target.</summary>
    public void setOffset() => offset = Transform.Position - target.Transform.Position;

    /// <summary>Whether a thin sphere swept from the player to <paramref name="to"/> meets a blocking collider.</summary>
    private bool Blocked(Vector3 from, Vector3 to, QueryTriggers triggers)
    {
        Vector3 d = to - from;
        float distance = d.Length();
        // Nothing to sweep: the point is where the player is.
        if (distance < 1e-5f) return false;
        return World.Physics.SphereCast(from, ProbeRadius, d, distance, out _, layerMask, triggers);
    }
}
