using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.UI;
using EngineCamera = Shadeborn.Engine.Rendering.Camera;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Camera;

/// <summary>What <see cref="CameraRigFactory.Create"/> made.</summary>
public sealed record CameraRig(
    SceneObject Pivot,
    followPositionAndRoataion Follow,
    SceneObject Target,
    SceneObject CameraObject,
    EngineCamera Camera,
    CameraController Controller);

/// <summary>Builds the follow camera rig of the island and its look area.</summary>
public static class CameraRigFactory
{
    public static readonly Vector3 DefaultOffset = new(0f, 3.2f, -6f);
    public const float DefaultTargetHeight = 1.5f;
    public const float DefaultFollowSpeed = 4f;

    /// <summary>
    /// The pivot follows <paramref name="player"/>'s position (not its turning: the camera is turned
    /// by its offsets) <paramref name="targetHeight"/> metres above it; the target, the look-at point
    /// and parent of the wanted-position marker, is the pivot's own point, so pivot and target share
    /// orientation. The camera is the pivot's child at <paramref name="offset"/>; colliders on
    /// <paramref name="blockingLayers"/> pull it in.
    /// </summary>
    public static CameraRig Create(World world, SceneObject player, int blockingLayers,
        Vector3? offset = null, float targetHeight = DefaultTargetHeight, float followSpeed = DefaultFollowSpeed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(player);
        if (!float.IsFinite(targetHeight)) throw new ArgumentOutOfRangeException(nameof(targetHeight), targetHeight, "Target height must be a finite number of metres.");
        var start = offset ?? DefaultOffset;
        if (!float.IsFinite(start.X + start.Y + start.Z)) throw new ArgumentOutOfRangeException(nameof(offset), start, "Camera offset must be finite.");

        var pivot = world.CreateObject("CameraPivot", player.Transform.Position + new Vector3(0f, targetHeight, 0f));
        var follow = pivot.AddComponent<followPositionAndRoataion>(f =>
        {
            f.objectToFollow = player;
            f.yOfsset = targetHeight;
            f.followRotation = false;
        });
        var target = world.CreateChild(pivot, "CameraTarget");

        var cameraObject = world.CreateChild(pivot, "Main Camera");
        cameraObject.Tag = EngineCamera.MainCameraTag;
        cameraObject.Transform.LocalPosition = start;
        var camera = cameraObject.AddComponent<EngineCamera>(c => c.FieldOfView = 55f);
        cameraObject.AddComponent<AudioListener>();
        var controller = cameraObject.AddComponent<CameraController>(c =>
        {
            c.offset = start;
            c.target = target;
            c.playerT = player;
            c.followSpeed = followSpeed;
            c.layerMask = blockingLayers;
        });
        cameraObject.Transform.LookAt(target.Transform.Position, Vector3.UnitY);
        return new CameraRig(pivot, follow, target, cameraObject, camera, controller);
    }

    /// <summary>
    /// The look area under <paramref name="panel"/>: the panel's right <paramref name="widthFraction"/>
    /// (the joystick keeps the left), invisible but catching the pointer. Create it before the panel's
    /// buttons so that they lie on top of it and keep their clicks.
    /// </summary>
    public static RotateCameraOnTouch CreateLookArea(SceneObject panel, CameraController camera, float widthFraction = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(camera);
        if (!(widthFraction > 0f && widthFraction <= 1f)) throw new ArgumentOutOfRangeException(nameof(widthFraction), widthFraction, "The look area covers a fraction 0..1 of the panel.");
        var area = panel.World.CreateChild(panel, "LookArea");
        area.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new Vector2(1f - widthFraction, 0f);
            r.anchorMax = Vector2.One;
            r.sizeDelta = Vector2.Zero;
        });
        area.AddComponent<Image>(i => i.color = Color.Clear);
        return area.AddComponent<RotateCameraOnTouch>(r => r.camController = camera);
    }
}
