using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Player;

/// <summary>The player from the factory on a terrain, with a real joystick fed through the input's stick.</summary>
internal sealed class PlayerRig
{
    public required World World;
    public required PlayerParts Parts;
    public required CameraController Camera;
    public required HealthManager Health;
    public required weaponsManager Weapons;
    public required PlayerHud Hud;
    public PlayerController C => Parts.Controller;
    public Rigidbody Body => Parts.Body;
    public SceneObject Player => Parts.Player;

    public void Stick(float x, float y) => World.Input.SetStick(x, y);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / PlayerFixture.Step);
        for (int i = 0; i < frames; i++) World.Step(PlayerFixture.Step);
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, float limit = 5f, string? what = null)
    {
        for (float t = 0f; t < limit; t += PlayerFixture.Step)
        {
            if (done()) return;
            World.Step(PlayerFixture.Step);
        }
        Assert.Fail($"Gave up after {limit} s waiting for {what ?? "the condition"}.");
    }

    /// <summary>Silences the footsteps so a test can listen for one sound on the player's source.</summary>
    public void Quiet() => Parts.Footsteps.Enabled = false;

    public string State => Parts.Animator.GetCurrentState(0).Name;
}

internal static class PlayerFixture
{
    /// <summary>One frame per physics step keeps the stepping easy to reason about.</summary>
    public const float Step = 0.02f;
    public const int CreatureLayer = 6;

    public static WeaponScript Sword() => new()
    {
        Name = "Sword", damageDealt = 10f, comboMultiplier = 1.2f,
        playerWalkSpeedWhileCarrying = 3.9f, playerRunSpeedWhileCarrying = 6.4f, range = 1.5f,
        overrideController = PlayerAnimator.Melee,
    };

    public static TerrainCollider Terrain(World world, Func<float, float, float> height, int samples = 81, float origin = -40f)
    {
        var hf = new Heightfield(samples, samples, 1f, new Vector3(origin, 0f, origin));
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                hf[i, j] = height(origin + i, origin + j);
        var o = world.CreateObject("Terrain");
        return o.AddComponent<TerrainCollider>(t => t.Terrain = hf);
    }

    /// <summary>Terrain rising towards +Z at <paramref name="degrees"/>.</summary>
    public static Func<float, float, float> Slope(float degrees)
    {
        float k = MathF.Tan(degrees * Mathx.Deg2Rad);
        return (_, z) => z * k;
    }

    public static PlayerRig Build(World world, Func<float, float, float>? height = null, Vector3? at = null, bool settle = true)
    {
        height ??= (_, _) => 0f;
        Terrain(world, height);
        var start = at ?? new Vector3(0f, height(0f, 0f) + 0.02f, 0f);

        var stick = world.CreateObject("Joystick").AddComponent<Joystick>(j => j.keyboardInput = false);
        // Only its offset is read here; switched off, it does not follow anything.
        var camera = world.CreateObject("Camera").AddComponent<CameraController>(c => c.offset = new Vector3(0f, 3f, -5f));
        camera.Enabled = false;
        var playerHealth = world.CreateObject("Health").AddComponent<HealthManager>();
        var weapons = world.CreateObject("Weapons").AddComponent<weaponsManager>(w => w.weapons.Add(Sword()));
        var hud = new PlayerHud
        {
            comboCounter = world.CreateObject("Combo").AddComponent<Text>(),
            sprintImage = world.CreateObject("Sprint").AddComponent<Image>(),
            sprintLockImage = world.CreateObject("Sprint Lock").AddComponent<Image>(),
            sprintOrWalkText = world.CreateObject("Sprint Text").AddComponent<Text>(),
            lockedSprite = new Sprite("locked", 1, 1),
            unlockedSprite = new Sprite("unlocked", 1, 1),
        };
        var parts = PlayerFactory.Create(world, start, 0f, stick, camera, playerHealth, null, null, weapons, hud: hud,
            damageLayers: Layers.MaskOf(CreatureLayer));
        // The weapon manager equips weapon 0 when it starts, which also computes the working numbers.
        weapons.controller = parts.Controller;
        var rig = new PlayerRig { World = world, Parts = parts, Camera = camera, Health = playerHealth, Weapons = weapons, Hud = hud };
        if (settle) rig.Run(0.3f);
        return rig;
    }

    /// <summary>A creature-like target: a capsule on the creature layer with health on its own object.</summary>
    public static (SceneObject obj, HealthManager health) Target(World world, string name, Vector3 at, bool dead = false)
    {
        var o = world.CreateObject(name, at);
        o.Layer = CreatureLayer;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
        var h = o.AddComponent<HealthManager>(m => m.isDead = dead);
        return (o, h);
    }
}

/// <summary>
/// Records, in each physics step after the player's controller ran, the velocity it left on the body
/// and whether it was moving the body along the ground (grounded, in a locomotion state).
/// </summary>
internal sealed class VelocityProbe : Component
{
    public Rigidbody Body = null!;
    public PlayerController? Controller;
    public readonly List<Vector3> Seen = new();
    public readonly List<bool> OnGround = new();

    protected internal override void OnPhysicsStep()
    {
        Seen.Add(Body.Velocity);
        OnGround.Add(Controller != null && Controller.Grounded && Controller.inNormalLocomotion);
    }
}
