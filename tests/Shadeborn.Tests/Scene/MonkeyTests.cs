/*
 * Plays the island scene with random input, one fixed frame at a time, and checks that it
 * survives. The seed feeds both the scene load and the random generator. In each frame the loop
 * may toggle a key, set the stick, scroll, click a widget or carry on a drag, and then it steps
 * the world. Every 30th frame CheckPlayer examines the player, and the log and click count are
 * judged once the loop ends. The log and the web address opener are static, so they are set up
 * before play, and the opener is cleared in Dispose.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Scene;

/// <summary>
/// Random keys, sticks, clicks on whatever widget is on screen and pointer drags, for minutes of
/// play: nothing may throw (the suite rethrows callback failures), nothing may log an exception,
/// and the player's numbers stay finite and within the world.
/// </summary>
public sealed class MonkeyTests : IDisposable
{
    /// <summary>Game time to play; windows and pauses stop the clock, so real frames run on up to a cap.</summary>
    private const double GameSeconds = 150;
    /// <summary>
    /// That is 28,800 steps, which ends the loop even if game time stands still behind an open
    /// window.
    /// </summary>
    private const int MaxFrames = 8 * 60 * 60;
    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output)
    {
        this.output = output;
        WebAddress.Opener = _ => true; // the privacy and store buttons open nothing here
    }

    public void Dispose() => WebAddress.Opener = null;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Minutes_of_random_input_crash_nothing_and_keep_the_player_finite(int seed)
    {
        // The log is static, so it is reset before the load to keep the last check to lines from
        // this run.
        Log.Reset();
        using var world = IslandSceneFixture.Load(seed);
        var rng = new Random(seed);
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Mirrors which keys are down, so drawing a key flips it: the first draw presses it and
        // the next one releases it, often many frames later.
        var held = new HashSet<Key>();
        var widgets = new List<Selectable>();
        int dragFrames = 0, clicks = 0, drags = 0, scenes = 0, lastScene = world.Scenes.CurrentIndex;
        var drag = Vector2.Zero;

        int frame = 0;
        for (; frame < MaxFrames && world.GameTime < GameSeconds; frame++)
        {
            var input = world.Input;
            if (rng.NextDouble() < 0.08)
            {
                var k = keys[rng.Next(keys.Length)];
                bool down = !held.Contains(k);
                input.SetKey(k, down);
                if (down) held.Add(k); else held.Remove(k);
            }
            // The two axes are drawn independently, so the stick can be longer than 1, up to about
            // 1.41 in a corner.
            if (rng.NextDouble() < 0.03) input.SetStick(Stick(rng), Stick(rng));
            if (rng.NextDouble() < 0.01) input.AddScroll((float)(rng.NextDouble() * 2 - 1));
            if (rng.NextDouble() < 0.015)
            {
                widgets.Clear();
                world.FindComponents(widgets);
                // Hidden widgets are dropped before the draw. The click goes by object name, and
                // only those the UI answers with Queued are counted.
                widgets.RemoveAll(w => !w.SceneObject.ActiveInHierarchy);
                if (widgets.Count > 0 && world.Ui.QueueClick(widgets[rng.Next(widgets.Count)].SceneObject.Name) == ClickResult.Queued) clicks++;
            }
            // A dragFrames of 0 means no pointer is down. A press sets 2 to 89 moves, starting
            // next frame, and the last move also releases: with 2, press, move, then move and
            // release. The position is not clamped, so a drag can wander off the 1920 by 1080
            // area.
            if (dragFrames == 0 && rng.NextDouble() < 0.01)
            {
                drag = new Vector2(rng.Next(0, 1920), rng.Next(0, 1080));
                input.SetPointer(InputState.MousePointerId, drag.X, drag.Y, true);
                dragFrames = rng.Next(2, 90);
                drags++;
            }
            else if (dragFrames > 0)
            {
                drag += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                input.MovePointer(InputState.MousePointerId, drag.X, drag.Y);
                if (--dragFrames == 0) input.ReleasePointer(InputState.MousePointerId);
            }

            world.Step(IslandSceneFixture.Frame);
            // Compares indices after the step, so reloading the same scene is not counted.
            if (world.Scenes.CurrentIndex != lastScene) { scenes++; lastScene = world.Scenes.CurrentIndex; }
            if (frame % 30 == 0) CheckPlayer(world, frame);
        }
        output.WriteLine($"seed {seed}: {frame} frames, {clicks} clicks, {drags} drags, {scenes} scene changes, game time {world.GameTime:0.0} s");
        // The second pattern catches stack trace lines whose message lacks the word Exception.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        // Keeps the run from passing when hardly any click reached a widget; at least 51 must be
        // queued.
        Assert.True(clicks > 50, $"only {clicks} clicks landed");
    }

    private static float Stick(Random rng) => (float)(rng.NextDouble() * 2 - 1);

    private static void CheckPlayer(World world, int frame)
    {
        var player = world.FindComponent<PlayerController>();
        if (player == null) return; // the monkey found the way to the menu
        var p = player.Transform.Position;
        Assert.True(Mathx.IsFinite(p) && world.Physics.Bounds.Contains(p), $"frame {frame}: the player is at {p}");
        var body = player.SceneObject.GetComponent<Engine.Physics.Rigidbody>()!;
        Assert.True(Mathx.IsFinite(body.Velocity) && body.Velocity.Length() < 1000f, $"frame {frame}: velocity {body.Velocity}");
        // The small margin allows for rounding at full health. Only the upper limit is checked,
        // not a lower one.
        Assert.True(float.IsFinite(player.health.currentHealth) && player.health.currentHealth <= player.health.maxHealth + 1e-3f,
            $"frame {frame}: health {player.health.currentHealth} of {player.health.maxHealth}");
        Assert.True(float.IsFinite(player.manaManager.currentMana), $"frame {frame}: mana {player.manaManager.currentMana}");
        if (player.stats != null)
        {
            Assert.InRange(player.stats.currentLevel, 1, player.stats.MaxLevel);
            Assert.True(float.IsFinite(player.stats.currentExp), $"frame {frame}: exp {player.stats.currentExp}");
        }
    }
}
