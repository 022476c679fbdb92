using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Input;

namespace Shadeborn.Tests.Core;

public sealed class FrameClampTests
{
    [Fact]
    public void A_slow_frame_is_clamped_for_play_counted_in_the_report_and_script_time_keeps_to_the_real_clock()
    {
        using var world = new World();
        var script = InputScript.Parse("""{"events": [{"t": 0.45, "key": "E", "down": true}]}""");
        using var player = new InputScriptPlayer(world, script).Attach();

        world.Step(0.05f);
        world.Step(0.45f);   // a hitch: half a second of real time in one frame
        Assert.Equal(0.15, world.GameTime, 4);
        Assert.Equal(0.5, world.RealTime, 4);
        // The script event at 0.45 s of real time is due in this frame, not four frames later.
        Assert.True(world.Input.GetKeyDown(Key.E));
        Assert.Equal((1L, 0.35), (world.ClampedFrames, Math.Round(world.ClampedSeconds, 4)));

        var report = RunReport.Build(world, new FrameStats());
        Assert.Equal(1L, (long)report["clampedFrames"]!);
        Assert.Equal(0.35, (double)report["clampedSeconds"]!, 4);

        world.Step(float.PositiveInfinity);
        world.Step(-1f);
        Assert.Equal(0.5, world.RealTime, 4);
    }
}
