using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Camera;

/// <summary>
/// Copies another object's position (per axis, with offsets) and rotation each frame, optionally
/// smoothed. Runs in the late frame, after bodies, animation and agents have moved what it follows.
/// </summary>
public sealed class followPositionAndRoataion : Component
{
    public bool x = true, y = true, z = true;
    public float xOfsset, yOfsset, zOfsset;
    public bool useObjectAxis;
    public bool followPosition = true;
    public bool followRotation = true;
    public SceneObject objectToFollow = null!;
    public bool lerpPos;
    public bool lerpRot;
    public float lerpSpeedPos;
    public float lerpSpeedRot;

    protected override void OnLateFrame()
    {
        // The followed object may end before its follower (end of a cinematic, end of the scene).
        if (!objectToFollow.Exists()) return;
        float dt = World.DeltaTime;
        var followed = objectToFollow.Transform;

        if (followPosition)
        {
            Vector3 f = followed.Position;
            Vector3 o = Transform.Position;
            Vector3 wanted = useObjectAxis
                ? f + followed.Right * xOfsset + followed.Up * yOfsset + followed.Forward * zOfsset
                : new Vector3(x ? f.X + xOfsset : o.X, y ? f.Y + yOfsset : o.Y, z ? f.Z + zOfsset : o.Z);
            Transform.Position = lerpPos ? o + (wanted - o) * Mathx.Clamp(dt * lerpSpeedPos, 0f, 1f) : wanted;
        }

        if (followRotation)
        {
            if (!lerpRot) Transform.Rotation = followed.Rotation;
            // System.Numerics' Lerp is the normalised linear blend, along the shorter arc.
            else Transform.Rotation = Quaternion.Lerp(Transform.Rotation, followed.Rotation, Mathx.Clamp(dt * lerpSpeedRot, 0f, 1f));
        }
    }
}
