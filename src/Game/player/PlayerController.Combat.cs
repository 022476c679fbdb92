using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>How long a copied hit effect stays before it is removed.</summary>
    public const float HitEffectLifetime = 2f;
    public const float GroundSlamLifetime = 1.5f;

    /// <summary>Colliders round the player as it targets or strikes: room for a crowd from the start, so the first one met grows nothing.</summary>
    private readonly List<Collider> overlaps = new(128);
    private int shownCombo = int.MinValue;
    private static readonly string[] comboTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    private WeaponScript? weapon => WeaponsManager?.currentWeapon;
    private bool projectileWeapon => weapon?.isProjectileWeapon ?? false;

    // ---- attack press and targets ----

    public void attackButton()
    {
        if (dead || isRolling || !grounded) return;
        acquireTarget(0f);
        bool bow = projectileWeapon;
        if (!inCombat)
        {
            inCombat = true;
            playerAnim.SetBool("inCombat", true);
            playerAnim.SetTrigger("attack");
            if (!bow) combo = 1;
        }
        else if (bow)
        {
            playerAnim.SetTrigger("attack");
        }
        else if (canCombo)
        {
            playerAnim.SetTrigger("attack");
            combo = combo is >= 1 and <= 3 ? combo + 1 : 1;
        }
        // Otherwise the last blow has not landed yet and the press is dropped.
        canCombo = false;
        if (!bow) playerAnim.SetInteger("Combo", combo);
    }

    /// <summary>
    /// Picks the nearest living target within <paramref name="radius"/> (0: the targeting radius) and
    /// faces it. A nearer collider that is dead or has no health still hides the ones behind it.
    /// </summary>
    public void acquireTarget(float radius)
    {
        if (radius == 0f) radius = enemyTargetingRadius;
        var position = Transform.Position;
        int n = World.Physics.OverlapSphere(position, radius, overlaps, damageRecievingLayers, QueryTriggers.Ignore);
        if (n == 0)
        {
            target = null;
            return;
        }
        if (n == 1)
        {
            if (Sides.IsPlayersSide(overlaps[0].SceneObject)) { target = null; return; }
            var h = HealthOf(overlaps[0], out bool orphan);
            if (orphan) { target = null; return; }
            if (h != null && !h.isDead) target = overlaps[0].SceneObject;
        }
        else
        {
            float best = 100f;
            for (int i = 0; i < n; i++)
            {
                var c = overlaps[i];
                // Allies are never targets: they neither draw the player's aim nor hide what stands behind them.
                if (Sides.IsPlayersSide(c.SceneObject)) continue;
                float d = Vector3.Distance(position, c.Transform.Position);
                if (d >= best) continue;
                best = d;
                var h = HealthOf(c, out bool orphan);
                if (orphan) { target = null; return; }
                if (h != null && !h.isDead) target = c.SceneObject;
            }
        }
        if (target.Exists()) Face(target!.Transform.Position);
    }

    /// <summary>
    /// The health of what a collider belongs to: its own object's, else its parent's. A parentless
    /// object without health is an orphan, which ends the search.
    /// </summary>
    private static HealthManager? HealthOf(Collider c, out bool orphan)
    {
        orphan = false;
        var own = c.SceneObject.GetComponent<HealthManager>();
        if (own != null) return own;
        var parent = c.Transform.Parent;
        if (parent == null) { orphan = true; return null; }
        return parent.SceneObject.GetComponent<HealthManager>();
    }

    private void Face(Vector3 point)
    {
        Transform.LookAt(point);
        Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, 0f);
    }

    // ---- per frame ----

    private void CombatFrame()
    {
        if (!inCombat)
        {
            combo = 0;
            return;
        }
        if (inCombatLocomotion)
        {
            inCombatTimer += World.DeltaTime;
            bool hasTarget = target.Exists();
            if ((hasTarget && inCombatTimer >= inCombatTime) || (!hasTarget && inCombatTimer >= 0.25f * inCombatTime))
            {
                target = null;
                inCombat = false;
                playerAnim.SetBool("inCombat", false);
                inCombatTimer = 0f;
            }
        }
        else if (projectileWeapon)
        {
            BowStep();
        }
        ShowCombo();
    }

    private void ShowCombo()
    {
        if (comboCounter == null || combo == shownCombo) return;
        shownCombo = combo;
        comboCounter.text = combo is >= 0 and <= 9 ? comboTexts[combo] : combo.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Nocks an arrow part-way through the draw and looses it as the release starts.</summary>
    private void BowStep()
    {
        var info = weapon!.projectileInfo;
        var state = playerAnim.GetCurrentState(0);
        float p = state.NormalizedTime - MathF.Floor(state.NormalizedTime);
        float r = state.Length > 0f ? p / state.Length : 0f;
        if (state.IsName("draw arrow") && r > 0.3f)
        {
            if (!info.currentProjectile.Exists())
            {
                if (info.projectilePrefab == null || info.projectileSpawnPos == null) return;
                // Arrows that have stuck and gone are nocked again rather than copied per shot.
                info.currentProjectile = CopyPool.Of(World).TakeUnder(info.projectilePrefab, info.projectileSpawnPos.Transform);
                // An arrow with its own body rides in the hand without falling or striking anything,
                // whether fresh or one that last ended its flight in the air.
                var carried = info.currentProjectile.GetComponent<Rigidbody>();
                if (carried != null)
                {
                    carried.IsKinematic = true;
                    carried.Velocity = Vector3.Zero;
                }
            }
            var held = info.currentProjectile!.Transform;
            held.LocalPosition = Vector3.Zero;
            held.LocalEulerAngles = Vector3.Zero;
        }
        else if (state.IsName("aim recoil") && r > 0f && info.currentProjectile.Exists())
        {
            var arrow = info.currentProjectile!;
            var shot = arrow.GetComponent<projectileScript>();
            if (shot != null)
            {
                shot.damage = weapon.damageDealt;
                shot.shotByTag = "Player";
            }
            // Arrows fly straight: the launch aims at the target itself, and with a fall the flight time
            // (a third of a second at any range) would always drop them short into the ground.
            var body = arrow.GetComponent<Rigidbody>() ?? arrow.AddComponent<Rigidbody>();
            body.IsKinematic = false;
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            var from = info.projectileSpawnPos != null ? info.projectileSpawnPos.Transform.Position : arrow.Transform.Position;
            if (target.Exists())
            {
                var aim = target!.Transform.Position + new Vector3(0f, 0.2f, 0f);
                body.AddForce((aim - from) * info.projectileSpeed, ForceMode.Impulse);
                arrow.Transform.LookAt(aim);
            }
            else
            {
                body.AddForce(Transform.Forward * 10f * info.projectileSpeed, ForceMode.Impulse);
            }
            arrow.Transform.SetParent(null, keepWorldPose: true);
            info.currentProjectile = null;
        }
    }

    // ---- animation events ----

    public void playAttackSound()
    {
        damageDealt = false;
        playerRb.Velocity = Vector3.Zero;
        float reach = 2f * (weapon?.range ?? 0f) * rangeMultiplier;
        float k = !target.Exists() ? 80f : Vector3.Distance(Transform.Position, target!.Transform.Position) > reach ? 120f : 0f;
        if (k > 0f) playerRb.AddForce(Transform.Forward * k * walkSpeed, ForceMode.Impulse);
        sounds.Add(World, attackSound, 0f);
    }

    public void playAttackSound2()
    {
        damageDealt = false;
        playerRb.Velocity = Vector3.Zero;
        float reach = 2f * (weapon?.range ?? 0f) * rangeMultiplier;
        float k = !target.Exists() ? 150f : Vector3.Distance(Transform.Position, target!.Transform.Position) > reach ? 200f : 50f;
        playerRb.AddForce(Transform.Forward * k * walkSpeed, ForceMode.Impulse);
        playerRb.AddForce(Transform.Up * k * walkSpeed, ForceMode.Impulse);
        sounds.Add(World, attackSound, 0f);
    }

    /// <summary>Half-extents of the blow's box for a reach: narrow across X, tall and deep — along the world axes.</summary>
    public static Vector3 ImpactHalfExtents(float reach) => new(reach / 3f, reach, reach);

    public void dealDamage()
    {
        if (damageDealt) return;
        damageDealt = true;
        canCombo = true;
        var w = weapon;
        float r = (w?.range ?? 0f) * rangeMultiplier;
        var centre = Transform.Position + Transform.Forward;
        // Solids only: a creature's sensing volume on a damage layer would take the blow a second time.
        int n = World.Physics.OverlapBox(centre, ImpactHalfExtents(r), Quaternion.Identity, overlaps, damageRecievingLayers, QueryTriggers.Ignore);
        float amount = baseDamage * comboMultiplier * combo;
        for (int i = 0; i < n; i++)
        {
            var c = overlaps[i];
            if (Sides.IsPlayersSide(c.SceneObject)) continue;
            var h = c.SceneObject.GetComponent<HealthManager>() ?? c.Transform.Parent?.SceneObject.GetComponent<HealthManager>();
            if (h == null) continue;
            h.takeDamage(amount, 0f, SceneObject);
            if (w?.hitEffect != null)
            {
                var t = c.Transform;
                CopyPool.Of(World).Take(w.hitEffect, t.Position + t.Forward + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, removeUnkeptAfter: HitEffectLifetime);
            }
        }
    }

    public void groundSlam()
    {
        if (groundSlamEffect == null) return;
        CopyPool.Of(World).Take(groundSlamEffect, Transform.Position + Transform.Forward * 2f, Quaternion.Identity, removeUnkeptAfter: GroundSlamLifetime);
    }

    // ---- reactions ----

    public void getHitSmall() => HitReaction("Hit Small", 140f, smallHitSound);

    public void getHitLarge() => HitReaction("Hit Large", 200f, largeHitSound);

    /// <summary>Staggers with a chance that falls as maximum health grows, then sounds the hit either way.</summary>
    private void HitReaction(string trigger, float push, Engine.Audio.AudioClip? sound)
    {
        int draw = World.Random.Range(0, (int)health.maxHealth + 20);
        if (health.maxHealth < draw)
        {
            playerAnim.SetBool("inCombat", false);
            playerAnim.SetTrigger(trigger);
            if (health.damagedBy.Exists())
                playerRb.AddForce(health.damagedBy!.Transform.Forward * push * walkSpeed, ForceMode.Impulse);
            inCombat = false;
            combo = 0;
        }
        sounds.Add(World, sound, 0f);
    }

    public void die()
    {
        dead = true;
        SceneObject.Tag = "Untagged";
        playerAnim.SetBool("Dead", true);
        StopAllRoutines();
        sounds.Clear();
        spellsDue.Clear();
        sounds.Add(World, dieSound, 0f);
    }
}
