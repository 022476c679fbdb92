/*
 * Times the player in two set-ups, each in a world of its own that Build fills with terrain,
 * stick, camera, weapon and factory player. The first steps the whole world while the stick turns,
 * so physics and animation are part of the sample. The second calls acquireTarget alone with no
 * step between samples, so the creatures stay where they were placed. Rows are yielded lazily, so
 * the work runs as the caller enumerates.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;

namespace Shadeborn.Bench;

/// <summary>
/// The player character: a whole frame of the factory player running circles on a terrain (controller,
/// ground probe, physics, animation of its 15-bone rig, footsteps), and target choice among n creatures.
/// </summary>
public sealed class PlayerBench : IBenchmark
{
    public string Group => "player";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 600 : 6000;
        using (var world = new World(1))
        {
            var parts = Build(world);
            double angle = 0;
            var (p50, p95, p99, alloc) = Measure.Micro(frames, () =>
            {
                // At 0.01 radians a call the stick needs about 628 calls for a full circle, so the
                // 300 warm-up calls cover nearly half a turn.
                angle += 0.01;
                world.Input.SetStick((float)Math.Sin(angle), (float)Math.Cos(angle));
                world.Step(1f / 60f);
            }, warmup: 300);
            yield return new BenchResult("player.frame", 1, p50, p95, "us", alloc) { p99 = p99, note = $"running, state {parts.Animator.GetCurrentState(0).Name}" };
        }

        foreach (int n in new[] { 10, 50 })
        {
            using var world = new World(1);
            var parts = Build(world);
            // The seed restarts for each n, so the 10 creatures of the first row stand exactly
            // where the first 10 of the 50 do.
            var rng = new Random(3);
            for (int i = 0; i < n; i++)
            {
                // x and z each fall in -7 to 7, so a creature in a corner is up to 9.9 m from the
                // centre, outside the radius of 7.5, while those nearer the middle are within it.
                var o = world.CreateObject("Creature " + i, new Vector3((float)rng.NextDouble() * 14f - 7f, 0f, (float)rng.NextDouble() * 14f - 7f));
                // Must match the damageLayers mask that Build hands the factory (1 << 6).
                o.Layer = 6;
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
                o.AddComponent<HealthManager>();
            }
            world.Step(1f / 60f);
            var c = parts.Controller;
            var (p50, p95, p99, alloc) = Measure.Micro(frames * 5, () => c.acquireTarget(0f));
            yield return new BenchResult("player.acquireTarget", n, p50, p95, "us", alloc) { p99 = p99, note = "creatures within 14 m, radius 7.5" };
        }
    }

    private static PlayerParts Build(World world)
    {
        // 129 samples at spacing 1 from -64 reach +64, which puts the player's start in the middle
        // of the terrain.
        var hf = new Heightfield(129, 129, 1f, new Vector3(-64f, 0f, -64f));
        for (int j = 0; j < 129; j++)
            for (int i = 0; i < 129; i++)
                hf[i, j] = 0.5f * MathF.Sin(i * 0.1f) * MathF.Cos(j * 0.13f);
        world.CreateObject("Terrain").AddComponent<TerrainCollider>(t => t.Terrain = hf);
        var stick = world.CreateObject("Joystick").AddComponent<Joystick>(j => j.keyboardInput = false);
        var camera = world.CreateObject("Camera").AddComponent<CameraController>(c => c.offset = new Vector3(0f, 3f, -5f));
        camera.Enabled = false;
        var health = world.CreateObject("Health").AddComponent<HealthManager>();
        var weapons = world.CreateObject("Weapons").AddComponent<weaponsManager>(w => w.weapons.Add(new WeaponScript
        {
            Name = "Sword", damageDealt = 10f, comboMultiplier = 1.2f, range = 1.5f,
            playerWalkSpeedWhileCarrying = 3.9f, playerRunSpeedWhileCarrying = 6.4f, overrideController = PlayerAnimator.Melee,
        }));
        var parts = PlayerFactory.Create(world, new Vector3(0f, 1f, 0f), 0f, stick, camera, health, weapons: weapons, damageLayers: 1 << 6);
        // The link runs both ways: the factory needs the weapons manager first, and the manager
        // can get its controller only once the player exists.
        weapons.controller = parts.Controller;
        // Half a second of game time for the player, created at height 1 over ground that stays
        // within 0.5 of zero, to come down before anything is timed.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        return parts;
    }
}
