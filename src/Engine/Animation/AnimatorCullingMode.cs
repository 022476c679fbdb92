namespace Shadeborn.Engine.Animation;

/// <summary>Whether a machine may write its pose less often while it is far from the viewer.</summary>
public enum AnimatorCullingMode
{
    /// <summary>The pose is written every frame, wherever the object is.</summary>
    AlwaysAnimate,
    /// <summary>
    /// States, transitions and events run every frame as always; only the writing of the pose to the
    /// bones thins out with distance from the viewer (see <see cref="AnimationSystem.FullPoseDistance"/>).
    /// For objects whose bones only show: nothing may read them for gameplay.
    /// </summary>
    ReducePoseWhenFar,
}
