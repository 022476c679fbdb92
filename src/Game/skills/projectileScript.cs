using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Skills;

/// <summary>
/// Contact damage of a shot projectile: the first thing it touches that is not its shooter's side or
/// another projectile is hurt, and the projectile sticks in it and vanishes a few seconds later.
/// While flying it points along its velocity and sweeps its path each step, so a fast arrow cannot
/// pass through a thin creature or bury itself in the ground between two steps unnoticed.
/// Kept for reuse, it comes loose and switches itself off where it would be removed, and flies
/// afresh when switched on again.
/// </summary>
public sealed class projectileScript : Component, IReusable
{
    /// <summary>How long a stuck projectile stays.</summary>
    public const float StuckLifetime = 5f;
    /// <summary>A projectile that never hits anything is removed after this long in flight.</summary>
    public const float FlightLifetime = 12f;

    public string shotByTag = "";
    public float damage;

    private Rigidbody? body;
    private Collider? ownCollider;
    private float flying;
    private float stuckFor = -1f;
    private bool reused;

    public void KeepForReuse() => reused = true;

    protected override void OnEnable()
    {
        flying = 0f;
        stuckFor = -1f;
    }

    protected override void OnDisable()
    {
        // Stuck in something that was switched off, it would never count out its time and never be
        // free again: it is spent now. Switching itself off under a switched-off parent runs no
        // callbacks and leaves the parent's children alone; it comes loose when next taken.
        if (!reused || stuckFor < 0f || !SceneObject.ActiveSelf) return;
        stuckFor = -1f;
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        body ??= GetComponent<Rigidbody>();
        if (body == null) return;
        var hit = other.SceneObject;
        if (hit.Tag == shotByTag || hit.Tag == SceneObject.Tag || Sides.AreFriends(shotByTag, hit.Tag)) return;
        if (body.IsKinematic) return;

        // The projectile is the attacker whether the health sits on what it struck or on its owner,
        // so a creature felled by the player's arrow counts as the player's kill.
        var health = hit.GetComponent<HealthManager>() ?? hit.Transform.Parent?.SceneObject.GetComponent<HealthManager>();
        health?.takeDamage(damage, 0f, SceneObject);

        Transform.SetParent(hit.Transform, keepWorldPose: true);
        body.IsKinematic = true;
        if (reused) stuckFor = 0f;
        else World.Remove(SceneObject, StuckLifetime);
    }

    protected override void OnPhysicsStep()
    {
        body ??= GetComponent<Rigidbody>();
        if (stuckFor >= 0f)
        {
            stuckFor += World.DeltaTime;
            if (stuckFor >= StuckLifetime) End();
            return;
        }
        if (body == null || body.IsKinematic) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > 0.1f) Transform.Rotation = Mathx.LookRotation(v);
        Sweep(v);
        flying += World.DeltaTime;
        if (flying >= FlightLifetime) End();
    }

    private void End()
    {
        stuckFor = -1f;
        if (!reused)
        {
            if (!SceneObject.IsRemovalPending) World.Remove(SceneObject);
            return;
        }
        Transform.SetParent(null, keepWorldPose: true);
        SceneObject.SetActive(false);
    }

    /// <summary>Looks ahead along this step's travel for a solid and, if one is there, strikes it at its surface.</summary>
    private void Sweep(Vector3 v)
    {
        ownCollider ??= GetComponent<Collider>();
        if (ShotSweep.Ahead(this, v, ownCollider, out var struck)) Touch(struck!);
    }
}
