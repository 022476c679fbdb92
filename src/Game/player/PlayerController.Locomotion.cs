using System.Collections;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;

namespace Shadeborn.Game.Player;

public sealed partial class PlayerController
{
    public const float StandingHeight = 2.1f, AirborneHeight = 1.85f;
    public const float FallOutHeight = -25f;
    public const string SprintingText = "Sprinting", WalkingText = "Walking";
    private static readonly Engine.Rendering.Color SprintTint = new(0f, 1f, 0f, 1f), WalkTint = new(1f, 0f, 0f, 1f);

    /// <summary>Below the fall-out height, or off the island's ground (flung away, or past the world's edge).</summary>
    public bool HasFallenOut(Vector3 p) =>
        !(p.Y >= FallOutHeight) || (islandBounds is Bounds b && !(MathF.Abs(p.X - b.Center.X) <= b.Extents.X && MathF.Abs(p.Z - b.Center.Z) <= b.Extents.Z));

    /// <summary>Whether a saved position is fit to put a fallen player back on; made once, not at each fall.</summary>
    private Func<Vector3, bool>? standsOnIsland;

    protected override void OnStart()
    {
        standsOnIsland = p => !HasFallenOut(p);
        var missing = new List<string>();
        if (playerAnim == null) missing.Add(nameof(playerAnim));
        if (joystick == null) missing.Add(nameof(joystick));
        if (cameraController == null) missing.Add(nameof(cameraController));
        if (capsuleCollider == null) missing.Add(nameof(capsuleCollider));
        if (checkGroundTransform == null) missing.Add(nameof(checkGroundTransform));
        if (missing.Count > 0)
            throw new InvalidOperationException($"PlayerController on {SceneObject.Name} needs {string.Join(", ", missing)} set before the scene starts.");

        playerRb = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"PlayerController on {SceneObject.Name} needs a Rigidbody on the same object.");
        rotationPlaceHolder = World.CreateObject("Player Rotation Place Holder");
        rotationPlaceHolder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    protected override void OnFrame()
    {
        // Where a routine's wait would end: every frame, the dead player's last cry included.
        sounds.PlayDue(World, audioSource);
        SpawnDueSpells();
        if (dead) return;
        var keys = World.Input;
        // A stopped clock (pause, story and chapter windows, the map) holds the action keys too, as
        // the windows hold the on-screen buttons: a blow or a cast would only wait there, paid for.
        bool acting = World.ClockSpeed > 0f;
        if (acting && keys.GetActionDown(GameActions.Jump)) jumpButton();
        if (acting && keys.GetActionDown(GameActions.Sprint)) sprintToggle();
        if (acting && keys.GetActionDown(GameActions.Roll)) rollButton();

        input = new Vector2(joystick.Horizontal, joystick.Vertical);

        float speed = playerRb.Velocity.Length();
        if (sprintSpeedMax > 0f) playerAnim.SetFloat("Speed", speed / sprintSpeedMax);
        playerAnim.SetBool("Falling", !grounded);

        CombatFrame();
        if (acting && keys.GetActionDown(GameActions.Attack)) attackButton();
        if (acting) SkillKeys(keys);

        if (footstepSoundController != null)
        {
            // The component's own switch, not its step-sound flag of the same name.
            Component steps = footstepSoundController;
            bool moving = speed > 0.1f;
            if (steps.Enabled != moving) steps.Enabled = moving;
        }

        if (HasFallenOut(Transform.Position))
        {
            playerRb.Velocity = Vector3.Zero;
            Transform.Position = SavedValues.Position(SavedKeys.PlayerPosX, SavedKeys.PlayerPosY, SavedKeys.PlayerPosZ,
                standsOnIsland ??= p => !HasFallenOut(p), spawnPoint);
        }

        float a = absInput;
        if (isSprinting)
        {
            if (a >= 0.95f) return;
            sprintToggle();
        }
        else if (a >= 0.95f)
        {
            inputHeldFor += World.DeltaTime;
            if (inputHeldFor >= sprintAfter) sprintToggle();
            return;
        }
        inputHeldFor = 0f;
        if (sprintLockImage != null) sprintLockImage.sprite = unlockedSprite;
    }

    protected override void OnPhysicsStep()
    {
        if (dead) return;
        float h = World.DeltaTime;

        grounded = World.Physics.SphereCast(checkGroundTransform.Transform.Position, checkGroundRadius, -Vector3.UnitY,
            checkGroundDistance, out groundHit, groundLayer, QueryTriggers.Ignore);

        if (input.X == 0f && input.Y == 0f)
        {
            idleTime += h;
            if (idleTime > 5f && guide != null) guide.idle = true;
        }
        else
        {
            idleTime = 0f;
            if (guide != null) guide.idle = false;
            cameraYRot = CameraHeading(cameraController.offset);
            rotationFactor = WantedYaw(cameraYRot, input);
            Turn(h);
            Move(h);
        }

        AirTimeAndLanding(h);

        if (isRolling && grounded)
        {
            float t = playerAnim.GetCurrentState(0).NormalizedTime;
            if (t - MathF.Floor(t) < 0.65f)
            {
                var f = Transform.Forward;
                playerRb.AddForce(f * 300f * walkSpeed * absInput + f * 500f, ForceMode.Force);
            }
        }
    }

    /// <summary>
    /// Yaw of the camera's horizontal view direction from its offset (camera minus orbit point), in
    /// degrees: 0 looking along +Z, positive towards +X, within −180..180; 0 when looking straight down.
    /// </summary>
    public static float CameraHeading(Vector3 offset)
    {
        double ox = offset.X, oz = offset.Z;
        double flat = Math.Sqrt(ox * ox + oz * oz);
        double len = Math.Sqrt(ox * ox + (double)offset.Y * offset.Y + oz * oz);
        if (len * flat < 1e-15) return 0f;
        double heading = Math.Acos(Math.Clamp(-oz / flat, -1.0, 1.0)) * (180.0 / Math.PI);
        return (float)(ox > 0 ? -heading : heading);
    }

    /// <summary>The yaw the stick asks for: sideways is ±90° from the heading, backwards 180°, linear in x.</summary>
    public static float WantedYaw(float heading, Vector2 stick) =>
        stick.Y >= 0f ? heading + 90f * stick.X : heading + 180f - 90f * stick.X;

    private void Turn(float h)
    {
        if (!smoothPlayerRotation)
        {
            Transform.EulerAngles = new Vector3(0f, rotationFactor, 0f);
            return;
        }
        var holder = rotationPlaceHolder.Transform;
        holder.Position = Transform.Position;
        holder.EulerAngles = new Vector3(0f, rotationFactor, 0f);
        if (isRolling || !grounded)
            Transform.Rotation = TurnTowards(Transform.Rotation, holder.Rotation, rotateSpeed * h / 3f);
        else if (!inCombat || (target == null && inTransition) || inNormalLocomotion || inCombatLocomotion)
            Transform.Rotation = TurnTowards(Transform.Rotation, holder.Rotation, rotateSpeed * h);
        // Otherwise an attack is in progress and the character keeps its facing.
    }

    /// <summary>Turns by at most <paramref name="maxDegrees"/>, snapping when already (almost) there.</summary>
    public static Quaternion TurnTowards(Quaternion current, Quaternion wanted, float maxDegrees)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(current, wanted)), 1f);
        if (d > 0.999999f) return wanted;
        float angle = 2f * MathF.Acos(d) * Mathx.Rad2Deg;
        if (angle == 0f) return wanted;
        return Quaternion.Slerp(current, wanted, MathF.Min(1f, maxDegrees / angle));
    }

    private void Move(float h)
    {
        bool rolling = isRolling;
        var forward = Transform.Forward;
        if (grounded && (rolling || inNormalLocomotion || inCombatLocomotion))
        {
            float speed = playerRb.Velocity.Length();
            bool turning = rotating;
            if (!rolling)
            {
                float cap, scale, k;
                if (isSprinting) { cap = sprintSpeed; scale = sprintSpeed; k = turning ? 100f : 300f; }
                else { cap = walkSpeed; scale = walkSpeed; k = turning ? 50f : 200f; }
                if (speed < cap)
                {
                    playerRb.AddForce(forward * h * acceleration * scale * k * absInput, ForceMode.Acceleration);
                    playerRb.AddForce(Vector3.UnitY * 50f, ForceMode.Force);
                }
            }
            float s = MathF.Min(speed, sprintSpeed);
            var v = forward * s;
            if (turning) v /= 1.05f;
            playerRb.Velocity = OnSlopePlane(v);
        }
        else if (!grounded && !inNormalLocomotion && !inCombatLocomotion)
        {
            playerRb.AddForce(forward * h * acceleration * walkSpeed * 150f * absInput, ForceMode.Acceleration);
        }
    }

    /// <summary>Within the slope band the velocity follows the ground plane; elsewhere it is left alone.</summary>
    private Vector3 OnSlopePlane(Vector3 v)
    {
        if (!grounded) return v;
        var n = groundHit.Normal;
        float slope = Mathx.Angle(Vector3.UnitY, n);
        if (slope > minSlopeAngle && slope < maxSlopeAngle)
        {
            float nn = n.LengthSquared();
            if (nn > 0f) v -= n * (Vector3.Dot(v, n) / nn);
        }
        return v;
    }

    private void AirTimeAndLanding(float h)
    {
        if (grounded)
        {
            if (airTime > 1f)
            {
                if (airTime > 1.3f) sounds.Add(World, landSound, 0f);
                airTime = 1f;
            }
            if (capsuleCollider.Height != StandingHeight) capsuleCollider.Height = StandingHeight;
        }
        else
        {
            airTime += h;
            playerRb.AddForce(-Vector3.UnitY * 1500f * airTime, ForceMode.Force);
            if (capsuleCollider.Height != AirborneHeight) capsuleCollider.Height = AirborneHeight;
            if (airTime > 5f)
            {
                // Stuck in the air (wedged on something): a hard shove up and along +Z frees the body.
                playerRb.AddForce(Vector3.UnitY * 15000f * airTime, ForceMode.Force);
                playerRb.AddForce(Vector3.UnitZ * 500f * airTime, ForceMode.Force);
                airTime = 0f;
            }
        }
    }

    public void jumpButton()
    {
        if (dead || !grounded || isRolling) return;
        playerRb.AddForce(Vector3.UnitY * 250f * walkSpeed, ForceMode.Impulse);
        playerAnim.SetTrigger("Jump");
        sounds.Add(World, jumpSound, 0f);
        inCombat = false;
        playerAnim.SetBool("inCombat", false);
    }

    public void rollButton()
    {
        if (dead || isRolling || !grounded) return;
        inCombat = false;
        playerAnim.SetBool("inCombat", false);
        playerAnim.SetTrigger("Roll");
        sounds.Add(World, rollSound, 0.5f);
    }

    public void sprintToggle()
    {
        if (dead) return;
        isSprinting = !isSprinting;
        if (sprintImage != null) sprintImage.color = isSprinting ? SprintTint : WalkTint;
        if (sprintOrWalkText != null) sprintOrWalkText.text = isSprinting ? SprintingText : WalkingText;
    }

    public void lockInputToggle()
    {
        if (sprintLockImage != null) sprintLockImage.sprite = lockedSprite;
    }

    /// <summary>Runs a weapon's animation set on the character's state machine.</summary>
    public void setAnimator(AnimationSet? controller) => playerAnim.Use(controller);

    /// <summary>The player's own clips waiting for their time (swings, casts, jumps, landings, the splash).</summary>
    private readonly DelayedSounds sounds = new();

    /// <summary>Plays <paramref name="clip"/> once after <paramref name="delay"/> seconds of game time, and never in the frame it was asked for.</summary>
    public IEnumerator playSound(AudioClip? clip, float delay)
    {
        double due = World.GameTime + delay;
        yield return null;
        double left = due - World.GameTime;
        if (left > 0) yield return new WaitSeconds((float)left);
        if (clip != null && audioSource.Exists()) audioSource!.PlayOneShot(clip);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string name = other.SceneObject.Name;
        if (name != "river" && name != "ocean") return;
        splashEffect?.SetActive(true);
        sounds.Add(World, splashSound, 0f);
    }
}
