using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Game.Interactions;

/// <summary>
/// A trigger volume that runs a designer event when the player walks in, and by default then goes
/// away with its scene object (so a chest or a shrine gives its reward once).
/// </summary>
public class TriggerEvent : Component
{
    public const string PlayerTag = "Player";

    public GameEvent _Event = new();
    public bool destroyAfterTrigger = true;

    protected override void OnTriggerEnter(Collider other)
    {
        // Already destroyed this frame: a second report before the removal must not fire again.
        if (SceneObject.IsRemovalPending) return;
        if (other.SceneObject.Tag != PlayerTag) return;
        _Event.Invoke();
        if (destroyAfterTrigger) World.Remove(SceneObject);
    }
}
