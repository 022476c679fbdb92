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
            if (Blocked(p, Transform.Position, QueryTriggers.Default) && obstructedOffset.Length() > MinPullIn)
                obstructedOffset -= obstructedOffset * dt * followSpeed;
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

        Transform.LocalPosition = offset;
        Transform.LookAt(target.Transform.Position, Vector3.UnitY);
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
