using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Skills;

/// <summary>
/// What a spell object does once cast: a beam that hurts the first thing in front of it every frame, an
/// area that hurts everything within its range every frame, or a shot that hurts what it touches (with
/// or without a blast). Heals and boosts are applied through <see cref="performAction(float, float, SceneObject?)"/>.
/// A copy kept for reuse switches itself off where a plain copy would be removed.
/// </summary>
public sealed class spellEffects : Component, IReusable
{
    public const string ContinuosEffect = "ContinuosEffect";
    public const string AreaOfEffect = "AreaOfEffect";
    public const string EffectOnContact = "EffectOnContact";
    public const string ExplodeOnContact = "ExplodeOnContact";
    /// <summary>Trigger volumes with this tag do not stop a spell.</summary>
    public const string PassThroughTag = "spellEffect";
    public const float BeamRadius = 1f;
    /// <summary>How long the effect of a heal (and of a boost without a duration) stays on its target.</summary>
    public const float TargetEffectLifetime = 2.5f;

    /// <summary>What a spell does at the current level of its skill.</summary>
    public struct SpellDetails
    {
        public float amount;
        public float duration;
        public float range;
        public string spellType;
        public List<string> tagsToEffect;

        public SpellDetails(float amount, float duration, float range, string spellType, List<string> tagsToEffect)
        {
            this.amount = amount;
            this.duration = duration;
            this.range = range;
            this.spellType = spellType;
            this.tagsToEffect = tagsToEffect;
        }
    }

    public SpellDetails spellDetails;
    /// <summary>The blast, the contact flash, the area's effect, or the glow on a healed or boosted target.</summary>
    public SceneObject? effectPrefab;
    /// <summary>Age of a beam or an area.</summary>
    public float time;
    public bool instantiatedEffectPrefab;
    /// <summary>Code of the skill that cast this spell (for the report).</summary>
    public string skillCode = "";

    private static readonly List<Collider> found = new(64);
    private bool reused;
    private bool spent;
    private Rigidbody? body;
    private Collider? ownCollider;
    /// <summary>Seconds a launched shot has left; negative when it has not been launched.</summary>
    private float shotLife = -1f;

    /// <summary>How far the beam reached on its last frame (infinity when it hit nothing), for its looks.</summary>
    public float BeamLength { get; private set; } = float.PositiveInfinity;

    /// <summary>Whether this spell is still doing its work (for the report).</summary>
    public bool IsLive => IsActiveAndEnabled && !spent && !SceneObject.IsRemovalPending;

    public void KeepForReuse() => reused = true;

    protected override void OnEnable()
    {
        time = 0f;
        instantiatedEffectPrefab = false;
        spent = false;
        shotLife = -1f;
    }

    public void setSpellDetails(float amount, float duration, float range, string spellType, List<string> tagsToEffect) =>
        spellDetails = new SpellDetails(amount, duration, range, spellType, tagsToEffect);

    /// <summary>Launches the spell object: a body without gravity, an impulse of direction × speed, gone after <c>range</c> seconds.</summary>
    public void shootProjectile(Vector3 direction, float speed)
    {
        body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AddForce(direction * speed, ForceMode.Impulse);
        var v = direction * speed / body.Mass;
        if (v.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(v);
        shotLife = spellDetails.range;
        if (!reused) World.Remove(SceneObject, spellDetails.range);
    }

    /// <summary>Heal: the target's health takes <paramref name="amount"/> (negative heals) over <paramref name="duration"/>; the effect shows on it.</summary>
    public void performAction(float amount, float duration, SceneObject? target)
    {
        if (!target.Exists()) return;
        target!.GetComponent<HealthManager>()?.takeDamage(amount, duration, null);
        ShowOn(target, TargetEffectLifetime);
    }

    /// <summary>Boost: the target's attribute <paramref name="stat"/> rises by <paramref name="amount"/> for <paramref name="duration"/>; the effect shows on it as long.</summary>
    public void performAction(float amount, float duration, SceneObject? target, string stat)
    {
        if (!target.Exists()) return;
        target!.GetComponent<PlayerStats>()?.boostStatus(stat, (int)amount, duration, false);
        ShowOn(target, spellDetails.duration != 0f ? spellDetails.duration : TargetEffectLifetime);
    }

    /// <summary>The effect hung on the target for <paramref name="lifetime"/> seconds.</summary>
    private void ShowOn(SceneObject target, float lifetime)
    {
        if (effectPrefab == null) return;
        var t = target.Transform;
        TimedEffect.SetLifetime(CopyPool.Of(World).Take(effectPrefab, t.Position, t.Rotation, t), lifetime);
    }

    /// <summary>The damage a beam or area deals to each target in one frame of <paramref name="dt"/> seconds.</summary>
    public static float PerFrameDamage(float amount, float duration, float dt) => duration > 0f ? amount / duration * dt : 0f;

    protected override void OnFrame()
    {
        if (spent) return;
        string kind = spellDetails.spellType;
        if (kind == ContinuosEffect) BeamFrame();
        else if (kind == AreaOfEffect) AreaFrame();
        else if (shotLife >= 0f)
        {
            shotLife -= World.DeltaTime;
            if (shotLife <= 0f && reused) Finish();
        }
    }

    private void BeamFrame()
    {
        float dt = World.DeltaTime;
        BeamLength = float.PositiveInfinity;
        if (World.Physics.SphereCast(Transform.Position, BeamRadius, Transform.Forward, float.PositiveInfinity, out var hit, Layers.Everything)
            && hit.Collider != null)
        {
            BeamLength = hit.Distance;
            float damage = PerFrameDamage(spellDetails.amount, spellDetails.duration, dt);
            var o = hit.Collider.SceneObject;
            var parent = o.Transform.Parent?.SceneObject;
            var tags = spellDetails.tagsToEffect;
            for (int k = 0; tags != null && k < tags.Count; k++)
            {
                if (o.CompareTag(tags[k])) o.GetComponent<HealthManager>()?.takeDamage(damage, 0f, SceneObject);
                else if (parent != null && parent.CompareTag(tags[k])) parent.GetComponent<HealthManager>()?.takeDamage(damage, 0f, SceneObject);
            }
        }
        Age(dt);
    }

    private void AreaFrame()
    {
        float dt = World.DeltaTime;
        var centre = Transform.Position;
        if (!instantiatedEffectPrefab)
        {
            instantiatedEffectPrefab = true;
            if (effectPrefab != null) CopyPool.Of(World).Take(effectPrefab, centre, Quaternion.Identity);
        }
        HurtWithin(centre, PerFrameDamage(spellDetails.amount, spellDetails.duration, dt), 0f);
        Age(dt);
    }

    /// <summary>
    /// Hurts, once per collider within <c>range</c> of <paramref name="centre"/> whose object carries a
    /// tag of <c>tagsToEffect</c>, that object's health or else its parent's. The spell is the attacker,
    /// so what a blast or an area kills counts as the caster's kill.
    /// </summary>
    private void HurtWithin(Vector3 centre, float amount, float duration)
    {
        World.Physics.OverlapSphere(centre, spellDetails.range, found, Layers.All);
        try
        {
            var tags = spellDetails.tagsToEffect;
            for (int i = 0; i < found.Count; i++)
            {
                var o = found[i].SceneObject;
                for (int k = 0; tags != null && k < tags.Count; k++)
                {
                    if (!o.CompareTag(tags[k])) continue;
                    var health = o.GetComponent<HealthManager>() ?? o.Transform.Parent?.SceneObject.GetComponent<HealthManager>();
                    health?.takeDamage(amount, duration, SceneObject);
                }
            }
        }
        finally
        {
            found.Clear();
        }
    }

    private void Age(float dt)
    {
        time += dt;
        if (time >= spellDetails.duration) Finish();
    }

    // ---- contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(PassThroughTag)) return;
        Touch(other);
    }

    protected override void OnContactEnter(Contact contact) => Touch(contact.OtherCollider);

    /// <summary>
    /// A shot looks ahead along each step's travel and strikes the first solid in its way there, so a
    /// fast shot cannot pass through a creature or the ground between two steps.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (spent || shotLife < 0f || body == null || body.IsKinematic) return;
        var v = body.Velocity;
        if (v.LengthSquared() > 0.01f) Transform.Rotation = Mathx.LookRotation(v);
        ownCollider ??= GetComponent<Collider>();
        if (ShotSweep.Ahead(this, v, ownCollider, out var struck)) Touch(struck!);
    }

    private void Touch(Collider other)
    {
        // Spells are the player's: they pass the caster and its allies as its arrows do.
        if (spent || Sides.IsPlayersSide(other.SceneObject)) return;
        string kind = spellDetails.spellType;
        if (kind == ExplodeOnContact) Explode(other);
        else if (kind == EffectOnContact) Strike(other);
    }

    private void Explode(Collider other)
    {
        var blast = other.ClosestPointOnBounds(Transform.Position);
        if (!instantiatedEffectPrefab)
        {
            instantiatedEffectPrefab = true;
            if (effectPrefab != null) CopyPool.Of(World).Take(effectPrefab, blast, Quaternion.Identity);
        }
        HurtWithin(blast, spellDetails.amount, spellDetails.duration);
        Finish();
    }

    private void Strike(Collider other)
    {
        var o = other.SceneObject;
        if (effectPrefab != null) CopyPool.Of(World).Take(effectPrefab, other.ClosestPointOnBounds(Transform.Position), Quaternion.Identity);
        var tags = spellDetails.tagsToEffect;
        for (int k = 0; tags != null && k < tags.Count; k++)
            if (o.CompareTag(tags[k])) o.GetComponent<HealthManager>()?.takeDamage(spellDetails.amount, spellDetails.duration, SceneObject);
        Finish();
    }

    /// <summary>Ends a spell whose work is done at once (a heal or a boost once applied).</summary>
    public void End()
    {
        if (!spent) Finish();
    }

    /// <summary>Ends the spell: a kept copy is stopped, unhooked and switched off for its next cast; any other is removed.</summary>
    private void Finish()
    {
        spent = true;
        if (!reused)
        {
            World.Remove(SceneObject);
            return;
        }
        if (body != null) body.IsKinematic = true;
        shotLife = -1f;
        Transform.SetParent(null, keepWorldPose: true);
        SceneObject.SetActive(false);
    }
}
