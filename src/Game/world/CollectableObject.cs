/*
 * Carries a dropped item from its creation to the inventory. OnCreate copies the pull and
 * collection settings from the manager and schedules expiry; OnFrame then closes the gap to the
 * player and calls collected(), which reports to the manager and removes the object.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Interactions;

/// <summary>A dropped item: flies to the player once near, and is counted into the inventory on arrival.</summary>
public class CollectableObject : Component
{
    public SceneObject? player;
    public int quantity = 1;
    public string collectableName = "";
    public Sprite? icon;
    public CollectablesManager? manager;
    public float pullDistance;
    public float pullSpeed;
    public float collectDistance;

    private bool collectedOnce;

    protected override void OnCreate()
    {
        player = World.FindComponent<PlayerController>()?.SceneObject;
        manager = World.FindComponent<CollectablesManager>();
        // Without a manager the distances keep their field values and no expiry is scheduled.
        if (manager == null) return;
        pullDistance = manager.pullCollectableDistance;
        pullSpeed = manager.pullSpeed;
        collectDistance = manager.collectionDistance;
        World.Remove(SceneObject, manager.collectableLife);
    }

    protected override void OnFrame()
    {
        if (player == null || collectedOnce) return;
        var target = player.Transform.Position;
        var at = Transform.Position;
        float d = Vector3.Distance(at, target);
        if (d >= pullDistance) return;
        // Clamping the fraction prevents overshoot: speed 10, 0.02 s and distance 4 give 0.05, a
        // 0.2 unit step. At d = 0 the division is skipped.
        if (d > 0f) Transform.Position = Vector3.Lerp(at, target, Mathx.Clamp(pullSpeed * World.DeltaTime / d, 0f, 1f));
        // Uses the distance from before the move, so an item pulled into range now is collected
        // next frame at the earliest.
        if (d < collectDistance) collected();
    }

    public void collected()
    {
        // Counted once, even if the removal waits for the frame's end.
        if (collectedOnce) return;
        collectedOnce = true;
        manager?.itemCollected(collectableName, quantity, icon);
        World.Remove(SceneObject);
    }
}
