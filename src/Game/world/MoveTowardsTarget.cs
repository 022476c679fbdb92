using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Interactions;

/// <summary>
/// Carries an effect object from where it was made to a moving target in 1 / <see cref="speed"/>
/// seconds, rides on the target a little longer, then removes the object or, kept for reuse, switches
/// it off for its next flight.
/// </summary>
public class MoveTowardsTarget : Component, IReusable
{
    public const float RemoveAtProgress = 1.2f;

    public SceneObject? target;
    /// <summary>Progress per second; 1 arrives after one second.</summary>
    public float speed = 1f;
    public Vector3 startPos;
    public float time;

    private bool reused;

    public void KeepForReuse() => reused = true;

    protected override void OnEnable()
    {
        // Shown again: a fresh flight from where it now stands.
        if (!reused) return;
        time = 0f;
        startPos = Transform.Position;
    }

    protected override void OnStart() => startPos = Transform.Position;

    protected override void OnFrame()
    {
        time += World.DeltaTime * speed;
        if (target.Exists())
            Transform.Position = Vector3.Lerp(startPos, target!.Transform.Position, Mathx.Clamp(time, 0f, 1f));
        if (time < RemoveAtProgress) return;
        if (reused) SceneObject.SetActive(false);
        else World.Remove(SceneObject);
    }
}
