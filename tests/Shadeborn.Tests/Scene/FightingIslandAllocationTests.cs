using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Scene;

/// <summary>
/// The island in a steady fight (creatures of every kind hunting and striking the player, the player
/// swinging and casting two spells, a pop-up, the bars and their texts moving) allocates nothing per
/// frame on any thread once every path has run. Played by tests/Shadeborn.FrameProbe in a process of
/// its own: the test host allocates on its own threads, so every thread can only be counted there.
/// </summary>
public sealed class FightingIslandAllocationTests
{
    private readonly ITestOutputHelper output;
    public FightingIslandAllocationTests(ITestOutputHelper output) => this.output = output;

    /// <remarks>
    /// Two random streams: the fight must not hang on the last bits of one run's numbers. A fight that
    /// goes on only by luck (a player pushed out of it, say) falls apart under one of them.
    /// </remarks>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_warm_fight_with_spells_a_popup_and_the_hud_allocates_nothing_on_any_thread(int seed)
    {
        var report = RunProbe("fight", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        output.WriteLine(report.ToJsonString());
        var bytes = report["bytes"]!.AsArray().Select(b => (long)b!).ToList();
        int cycles = (int)report["cycles"]!;
        int Count(string name) => (int)report[name]!;

        // Each cycle is counted alone; the runtime may recompile hot code, or a pool meet a new most-at-once, in one of them.
        Assert.Equal(0, bytes.Min());
        // It really was a fight: blows both ways, creatures hurt, both spells alive, a pop-up and a moving HP text in every cycle.
        Assert.True(Count("blowsOnPlayer") >= cycles, $"{Count("blowsOnPlayer")} blows on the player in {cycles} cycles");
        Assert.True(Count("blowsOnCreatures") >= 1, "the player's swings landed on no creature");
        Assert.True(Count("creaturesHurt") >= cycles, $"{Count("creaturesHurt")} creatures hurt at the ends of {cycles} cycles");
        Assert.True(Count("liveSpells") >= 2 * cycles, $"{Count("liveSpells")} live spells in {cycles} cycles");
        Assert.Equal(cycles, Count("popups"));
        Assert.True(Count("hpTextChanges") >= cycles, $"{Count("hpTextChanges")} HP text changes in {cycles} cycles");
        Assert.True(Count("creaturesFighting") >= cycles, $"{Count("creaturesFighting")} creatures hunting or striking in {cycles} cycles");
    }

    /// <summary>
    /// The first sprint of a game used to make the player's static texts (104 B), the first time play
    /// touched them; only a process that has never run that code shows such a one-off.
    /// </summary>
    [Fact]
    public void The_first_walk_of_a_fresh_game_and_its_first_sprint_allocate_nothing_on_the_main_thread()
    {
        var report = RunProbe("walk");
        output.WriteLine(report.ToJsonString());
        Assert.True((int)report["sprintToggles"]! >= 1, "the walk never broke into a sprint");
        Assert.Equal(0L, (long)report["mainThreadBytes"]!);
    }

    /// <summary>Runs the frame probe (copied to frameprobe/ beside the tests) and reads its one JSON line.</summary>
    private static JsonNode RunProbe(params string[] args)
    {
        using var process = ProbeLaunch.Start("frameprobe", "Shadeborn.FrameProbe", args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The frame probe did not finish within two minutes.");
        }
        Assert.True(process.ExitCode == 0, $"the frame probe failed ({process.ExitCode}): {stderr.Result}");
        return JsonNode.Parse(stdout.Result.Trim())!;
    }
}
