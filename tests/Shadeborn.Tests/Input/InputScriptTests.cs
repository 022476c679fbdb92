/*
 * Checks scripted input in two stages: InputScript.Parse turns JSON into timed events, and
 * InputScriptPlayer feeds them into a World. Parsing tests compare the resulting events or the
 * error text. Playback tests attach a player and then call Step, and the player applies events as
 * the world's frames reach their times. Results are read after each step from the input state, a
 * button, a joystick or the log, so the assertions depend on exact frame numbers.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Script times are mostly chosen as whole multiples of this step, so the expected frame is
    /// time times 60: 0.05 falls on frame 3 and 0.1 on frame 6. Changing the step shifts those
    /// frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void ParsesEveryEventKindInTimeOrder()
    {
        // The click at 2.0 is written first but must come out third, after the key at 0.5 and the
        // stick at 1.0, so parsing sorts by time and does not trust file order.
        var script = InputScript.Parse("""
            {"note": "extra fields are ignored", "events": [
              {"t": 2.0, "click": "JumpButton"},
              {"t": 0.5, "key": "W", "down": true},
              {"t": 1.0, "stick": [0, 1]},
              {"t": 3.0, "pointer": "down", "id": 1, "x": 1500, "y": 600},
              {"t": 3.1, "pointer": "move", "id": 1, "x": 1600, "y": 600},
              {"t": 3.2, "pointer": "up", "id": 1},
              {"t": 4.0, "wheel": 0.1}]}
            """);
        var e = script.Events;
        Assert.Equal(new[] { 0.5, 1.0, 2.0, 3.0, 3.1, 3.2, 4.0 }, e.Select(x => x.Time));
        // Compares the whole event, so fields a key event does not use must keep their defaults.
        Assert.Equal(new InputScriptEvent(0.5, InputScriptAction.Key, Key: Key.W, Down: true), e[0]);
        Assert.Equal(new Vector2(0, 1), e[1].Value);
        Assert.Equal("JumpButton", e[2].Target);
        Assert.Equal((PointerAction.Down, 1, new Vector2(1500, 600)), (e[3].Pointer, e[3].PointerId, e[3].Value));
        // A pointer release may omit x and y. HasPosition tells that apart from a release at (0,
        // 0).
        Assert.False(e[5].HasPosition);
        Assert.Equal(0.1f, e[6].Wheel);
    }

    /// <summary>
    /// Each row pairs one broken script with a fragment of its message. Event numbers count from 0
    /// in the array as written: in the row with the wheel event followed by 5, the bad entry is
    /// event 1.
    /// </summary>
    [Theory]
    [InlineData("{\"events\": [", "not valid JSON at line 1")]
    [InlineData("[]", "top level must be an object")]
    [InlineData("{\"evts\": []}", "missing the \"events\" array")]
    [InlineData("{\"events\": [{\"t\": 0, \"wheel\": 1}, 5]}", "event 1: must be an object")]
    [InlineData("{\"events\": [{\"key\": \"W\", \"down\": true}]}", "event 0: needs \"t\"")]
    [InlineData("{\"events\": [{\"t\": -1, \"wheel\": 1}]}", "event 0: \"t\" must be 0 or more")]
    [InlineData("{\"events\": [{\"t\": 1, \"key\": \"Hyper\", \"down\": true}]}", "event 0 (t=1): unknown key \"Hyper\"")]
    [InlineData("{\"events\": [{\"t\": 1, \"key\": \"W\"}]}", "needs \"down\"")]
    [InlineData("{\"events\": [{\"t\": 1, \"stick\": [2, 0]}]}", "must lie in -1..1")]
    [InlineData("{\"events\": [{\"t\": 1, \"stick\": [0]}]}", "\"stick\" must be [x, y]")]
    [InlineData("{\"events\": [{\"t\": 1, \"wheel\": 1, \"click\": \"A\"}]}", "has both \"click\" and \"wheel\"")]
    [InlineData("{\"events\": [{\"t\": 1}]}", "no action")]
    [InlineData("{\"events\": [{\"t\": 1, \"pointer\": \"tap\", \"x\": 1, \"y\": 1}]}", "\"pointer\" must be \"down\", \"move\" or \"up\"")]
    [InlineData("{\"events\": [{\"t\": 1, \"pointer\": \"down\"}]}", "needs \"x\" and \"y\"")]
    [InlineData("{\"events\": [{\"t\": 1, \"pointer\": \"down\", \"x\": 1}]}", "both \"x\" and \"y\"")]
    [InlineData("{\"events\": [{\"t\": 1, \"wheel\": \"up\"}]}", "\"wheel\" must be a number")]
    public void BadScriptsNameTheEventAndTheProblem(string json, string expected)
    {
        // Broken JSON must surface as the script's own exception type too, with the name passed
        // here at the start of the message so the user knows which script to open.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "play.json"));
        Assert.StartsWith("play.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void EventsApplyInTheFrameTheirRealTimeIsReachedEvenWithTheClockStopped()
    {
        using var world = new World();
        // Stops game time, so the events can come due only by real frame time. A script can
        // therefore still press keys while the game is paused.
        world.ClockSpeed = 0f;
        var script = InputScript.Parse("""
            {"events": [{"t": 0.05, "key": "Escape", "down": true}, {"t": 0.06, "key": "Escape", "down": false},
                        {"t": 0.1, "wheel": 0.1}]}
            """);
        using var player = new InputScriptPlayer(world, script).Attach();
        // Frame -1 stands for never seen, so an event that fails to arrive breaks the frame
        // assertions below.
        var downFrame = -1L; var wheelFrame = -1L;
        for (int i = 0; i < 10; i++)
        {
            world.Step(Dt);
            // The down edge lasts a single frame, so it has to be sampled after each step. The
            // release at 0.06 follows on frame 4, at about 0.067 s.
            if (world.Input.GetKeyDown(Key.Escape)) downFrame = world.FrameCount;
            if (world.Input.ScrollDelta != 0) wheelFrame = world.FrameCount;
        }
        Assert.Equal(3, downFrame);   // 3/60 s = 0.05
        Assert.Equal(6, wheelFrame);  // 6/60 s = 0.1
        Assert.False(world.Input.GetKey(Key.Escape));
        Assert.True(player.Finished);
    }

    [Fact]
    public void ClickPressesTheNamedButtonThenReleasesItOverItselfNextFrame()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var jump = canvas.CreateWidget("JumpButton", UiBuild.Center, Vector2.Zero, new Vector2(100, 100));
        var button = jump.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // A panel on top does not stop a scripted click.
        canvas.CreateWidget("Cover", UiBuild.Center, Vector2.Zero, new Vector2(400, 400)).AddComponent<Panel>();

        using var player = new InputScriptPlayer(world, InputScript.Parse("{\"events\": [{\"t\": 0, \"click\": \"JumpButton\"}]}")).Attach();
        // The event at t = 0 is applied in the very first step. That frame holds the press alone,
        // and onClick waits for the release in the next one.
        world.Step(Dt);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        world.Step(Dt);
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks);
        // One more frame shows that the finished click is not played again.
        world.Step(Dt);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClicksOnUnknownOrHiddenNamesAreLoggedOnceEach()
    {
        using var world = new World();
        // Clears lines logged earlier, because the count below takes in whatever the log holds.
        Log.Reset();
        var canvas = world.CreateCanvas();
        var hidden = canvas.CreateWidget("PauseButton", UiBuild.Center, Vector2.Zero, new Vector2(100, 100));
        hidden.AddComponent<Button>();
        // The widget still exists under its name, so the player must report it as switched off and
        // not as unknown.
        hidden.SetActive(false);
        var script = InputScript.Parse("""
            {"events": [{"t": 0, "click": "Nope"}, {"t": 0.02, "click": "Nope"},
                        {"t": 0.03, "click": "PauseButton"}, {"t": 0.04, "click": "PauseButton"}]}
            """);
        using var player = new InputScriptPlayer(world, script).Attach();
        // Five frames reach about 0.083 s, past the last event at 0.04, so both repeated clicks
        // have been tried before the log is read.
        for (int i = 0; i < 5; i++) world.Step(Dt);

        var lines = Log.Lines.Where(l => l.StartsWith("Input script")).ToList();
        // Four failed clicks give two lines, one for each name, in the order the names were first
        // met.
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"Nope\"", lines[0]);
        Assert.Contains("no widget has that name", lines[0]);
        Assert.Contains("\"PauseButton\"", lines[1]);
        Assert.Contains("switched off", lines[1]);
    }

    [Fact]
    public void ScriptedPointerDragsTheJoystickAndStickEventsHoldUntilTheNext()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var joystick = canvas.CreateWidget("Joystick", UiBuild.LowerLeft, new Vector2(100, 100), new Vector2(400, 400))
            .AddComponent<Joystick>();                         // centre (300, 300), radius 200
        var script = InputScript.Parse("""
            {"events": [
              {"t": 0.0, "pointer": "down", "id": 2, "x": 300, "y": 300},
              {"t": 0.05, "pointer": "move", "id": 2, "x": 400, "y": 300},
              {"t": 0.1, "pointer": "up", "id": 2},
              {"t": 0.15, "stick": [0, -1]},
              {"t": 0.2, "stick": [0, 0]}]}
            """);
        using var player = new InputScriptPlayer(world, script).Attach();
        var seen = new List<Vector2>();
        for (int i = 0; i < 14; i++)
        {
            world.Step(Dt);
            // Index i holds the state after frame i + 1, at (i + 1) / 60 s. The release at t = 0.1
            // therefore shows at index 5 and the stick event at t = 0.15 at index 8.
            seen.Add(joystick.Direction);
        }
        Assert.Equal(Vector2.Zero, seen[0]);                  // pressed at the centre
        Assert.Equal(new Vector2(0.5f, 0f), seen[2]);         // frame 3 (t = 0.05): 100 px of a 200 px radius
        // Frame 5 has no event of its own, so the pointer stays where the last move left it.
        Assert.Equal(new Vector2(0.5f, 0f), seen[4]);
        Assert.Equal(Vector2.Zero, seen[5]);                  // released at t = 0.1
        Assert.Equal(new Vector2(0f, -1f), seen[8]);          // t = 0.15
        // Still pushed two frames later: a stick event sets a level that lasts until another
        // replaces it, here the [0, 0] at t = 0.2.
        Assert.Equal(new Vector2(0f, -1f), seen[10]);
        Assert.Equal(Vector2.Zero, seen[11]);                 // t = 0.2
    }
}
