/*
 * Turns trigger and contact callbacks into one configured effect on the touching object. Each
 * callback compares the other object's tag with the list; entry and exit kinds then call Apply at
 * once. The staying kinds set stay and triggerObject instead, and OnFrame reads these to repeat
 * the effect until an exit clears stay. Both routes can schedule the area's own removal, which
 * happens once.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Interactions;

/// <summary>
/// A volume (or a solid body) that acts on tagged objects touching it: runs a designer event, hurts
/// or heals, grants experience or boosts an attribute, on entering, leaving or while staying.
/// </summary>
public class triggerArea : Component
{
    public enum TriggerType { onTriggerEnter, onTriggerExit, onTriggerStay, onCollisionEnter, onCollisionExit, onCollisionStay }

    public enum TriggerEffectType { performAction, dealDamage, giveExp, boosStats }

    [DesignerRecord]
    public sealed class DamageDetails
    {
        public float amount;
        /// <summary>Spread of an entry or exit hit; 0 hits at once.</summary>
        public float duration;
        /// <summary>Seconds between hits of the staying kinds.</summary>
        public float tickDelay;
    }

    [DesignerRecord]
    public sealed class BoostStatsDetail
    {
        public string stat = "strength";
        public int amount;
        public float duration;
        public bool permanent;
    }

    public TriggerType triggerType;
    public TriggerEffectType triggerEffectType;
    public bool disableOnTriggered;
    /// <summary>Game seconds between firing and the area's removal.</summary>
    public float disableDelay;
    /// <summary>
    /// Tags must match exactly. An empty list means that no touch fires the area.
    /// </summary>
    public List<string> tagsToTriggerBy = new();
    public GameEvent actionToPerform = new();
    public DamageDetails damageDetails = new();
    public BoostStatsDetail boostStatsDetail = new();
    public int expAmount;

    public bool stay;
    /// <summary>
    /// Game seconds built up towards the next staying hit. Entering and leaving do not reset it, so
    /// time left from one stay counts towards the next.
    /// </summary>
    public float timeInTrigger;
    public SceneObject? triggerObject;

    private bool destructionScheduled;

    protected override void OnTriggerEnter(Collider other)
    {
        // The loop goes on after a match, so a tag listed twice applies the effect twice.
        for (int i = 0; i < tagsToTriggerBy.Count; i++)
        {
            if (tagsToTriggerBy[i] != other.SceneObject.Tag) continue;
            if (triggerType == TriggerType.onTriggerEnter) Apply(other.SceneObject);
            else if (triggerType == TriggerType.onTriggerStay) BeginStay(other.SceneObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < tagsToTriggerBy.Count; i++)
        {
            if (tagsToTriggerBy[i] != other.SceneObject.Tag) continue;
            if (triggerType == TriggerType.onTriggerExit) Apply(other.SceneObject);
            else if (triggerType == TriggerType.onTriggerStay) EndStay();
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.OtherCollider.SceneObject;
        for (int i = 0; i < tagsToTriggerBy.Count; i++)
        {
            if (tagsToTriggerBy[i] != contact.OtherCollider.Tag) continue;
            if (triggerType == TriggerType.onCollisionEnter) Apply(other);
            else if (triggerType == TriggerType.onCollisionStay) BeginStay(other);
        }
    }

    protected override void OnContactExit(Contact contact)
    {
        for (int i = 0; i < tagsToTriggerBy.Count; i++)
        {
            if (tagsToTriggerBy[i] != contact.OtherCollider.Tag) continue;
            if (triggerType == TriggerType.onCollisionExit) Apply(contact.OtherCollider.SceneObject);
            else if (triggerType == TriggerType.onCollisionStay) stay = false;
        }
    }

    protected override void OnFrame()
    {
        // Testing the kind as well as stay keeps entry and exit areas from repeating their effect
        // here.
        if (!stay || (triggerType != TriggerType.onTriggerStay && triggerType != TriggerType.onCollisionStay)) return;
        if (triggerEffectType == TriggerEffectType.performAction)
        {
            // Runs on every frame of the stay; tickDelay spaces out damage only.
            actionToPerform.Invoke();
            return;
        }
        if (triggerEffectType != TriggerEffectType.dealDamage) return;
        timeInTrigger += World.DeltaTime;
        if (timeInTrigger < damageDetails.tickDelay) return;
        // Time past the delay is dropped, not carried over. With a tickDelay of 0.5 and frames of
        // 0.2, the sum goes 0.2, 0.4, 0.6, so a hit lands every 0.6 seconds. A tickDelay of 0 hits
        // on every frame.
        timeInTrigger = 0f;
        var health = HealthOf(triggerObject);
        if (health != null && !health.isDead) health.takeDamage(damageDetails.amount, 0f, null);
    }

    /// <summary>Applies the area's effect to <paramref name="obj"/>, whatever fires the area.</summary>
    public void performAction(SceneObject obj) => Apply(obj);

    /// <summary>
    /// One object is tracked at a time, so a later arrival replaces the earlier one. With
    /// disableOnTriggered the removal delay starts on entry, not at the first hit, so disableDelay
    /// also limits how long the staying effect can last.
    /// </summary>
    private void BeginStay(SceneObject obj)
    {
        stay = true;
        triggerObject = obj;
        if (disableOnTriggered) ScheduleDestruction();
    }

    private void EndStay()
    {
        stay = false;
        triggerObject = null;
    }

    /// <summary>
    /// The designer event runs whatever obj is, while the other effects skip an object that lacks
    /// the component they need. Removal is scheduled in either case, so a matching object without
    /// PlayerStats still uses up a one-time experience area.
    /// </summary>
    private void Apply(SceneObject? obj)
    {
        switch (triggerEffectType)
        {
            case TriggerEffectType.performAction:
                actionToPerform.Invoke();
                break;
            case TriggerEffectType.dealDamage:
                var health = HealthOf(obj);
                if (health != null && !health.isDead) health.takeDamage(damageDetails.amount, damageDetails.duration, null);
                break;
            case TriggerEffectType.giveExp:
                obj?.GetComponent<PlayerStats>()?.addExp(expAmount);
                break;
            case TriggerEffectType.boosStats:
                var d = boostStatsDetail;
                obj?.GetComponent<PlayerStats>()?.boostStatus(d.stat, d.amount, d.duration, d.permanent);
                break;
        }
        if (disableOnTriggered) ScheduleDestruction();
    }

    private void ScheduleDestruction()
    {
        // Once: later firings inside the delay still act, but the removal stays where it was set.
        if (destructionScheduled) return;
        // Nothing sets this back, so the first firing fixes the moment of removal. With a
        // disableDelay of 2, firings at 0 and 1.5 seconds both act, and the area still goes at 2.
        destructionScheduled = true;
        World.Remove(SceneObject, disableDelay);
    }

    /// <summary>The object's health, else its parent's (one level up only).</summary>
    private static HealthManager? HealthOf(SceneObject? obj)
    {
        // A staying area keeps its object from frame to frame, so that object may have been
        // removed since it entered.
        if (obj == null || obj.IsRemoved) return null;
        // The parent is tried for bodies whose collider sits on a child object while the health is
        // on the object above it.
        return obj.GetComponent<HealthManager>() ?? obj.Transform.Parent?.SceneObject.GetComponent<HealthManager>();
    }
}
