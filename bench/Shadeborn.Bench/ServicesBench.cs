/*
 * Two unrelated measurements share this group. The first builds the same field of boxes twice,
 * without and with a wall behind the player, lets the camera rig settle and times whole world
 * steps, so the difference between the rows is the price of an obstructed view. The second times
 * showNotification on a HUD canvas, with the audio services created beforehand because raising a
 * pop-up plays a sound.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;
using Shadeborn.Engine.UI;

namespace Shadeborn.Bench;

/// <summary>The follow camera's frame among scenery, and raising a pop-up.</summary>
public sealed class ServicesBench : IBenchmark
{
    public string Group => "services";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 300 : 3000;
        foreach (bool blocked in new[] { false, true })
        {
            using var world = new World(3);
            var player = world.CreateObject("Player", Vector3.Zero);
            // Scenery all around on the blocking layer; a wall behind the player when blocked.
            for (int i = 0; i < 200; i++)
            {
                // A grid of 20 columns by 10 rows, 6 apart: x runs from -60 to 54 and z from 0 to
                // 54. Rock 45, for example, has column 5 and row 2, so it stands at x -30, z 12.
                var o = world.CreateObject("Rock" + i, new Vector3((i % 20 - 10) * 6f, 0f, (i / 20 - 5) * 6f + 30f));
                // The same layer as the mask given to CameraRigFactory (1 << 6); boxes on another
                // layer would fall outside that mask.
                o.Layer = 6;
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
            }
            if (blocked)
            {
                // With a thickness of 0.2 the wall fills z -0.7 to -0.5, just behind the player at
                // the origin.
                var wall = world.CreateObject("Wall", new Vector3(0f, 0f, -0.6f));
                wall.Layer = 6;
                wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 20f, 0.2f));
            }
            var rig = CameraRigFactory.Create(world, player, 1 << 6);
            // Two seconds for the rig to reach its resting place, so the samples show a steady
            // camera and not its first approach.
            for (int i = 0; i < 120; i++) world.Step(1 / 60f);
            var (p50, p95, p99, alloc) = Measure.Micro(frames, () => world.Step(1 / 60f), warmup: 60);
            yield return new BenchResult(blocked ? "camera.frame.blocked" : "camera.frame", 200, p50, p95, "us", alloc)
            { p99 = p99, note = $"whole frame with the rig among 200 boxes; obstructed={rig.Controller.obstructed}" };
        }

        using (var world = new World(4))
        {
            AudioServicesFactory.Create(world);
            var handler = NotificationUi.Create(world.CreateCanvas("HUD"));
            var record = new notificationScript.NotificationData(null, "Enemy Defeated", "You defeated a Boar", 1f, 3f);
            int n = options.Quick ? 200 : 1000;
            // Counts warm-up calls as well. The world moves only on each 50th call, by 40 steps of
            // 0.1 s, or 4 s of game time; between those, pop-ups pile up.
            int k = 0;
            var (p50, p95, p99, alloc) = Measure.Micro(n, () =>
            {
                handler.showNotification(record);
                // Keep the number alive bounded, as in play: every 50th call (2%, above the p95) the pop-ups run out.
                if (++k % 50 == 0) for (int f = 0; f < 40; f++) world.Step(0.1f);
            }, warmup: 20);
            yield return new BenchResult("notify.show", n, p50, p95, "us", alloc) { p99 = p99, note = "copy of the template, sound, record, start of its routine" };
        }
    }
}
