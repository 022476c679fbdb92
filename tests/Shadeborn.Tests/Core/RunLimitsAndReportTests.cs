/*
 * Covers the edges of a headless run: how frame and time limits combine, which report paths are
 * refused, how a start-up failure is printed and how non-finite numbers are written. Program runs
 * go through RunProgram, which calls Main in this process and returns its exit code with the
 * captured error text; the tests expect 2 for a refused argument and 1 for a failed start.
 */
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Core;

public sealed class RunLimitsAndReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-limits-" + Guid.NewGuid().ToString("N"));

    public RunLimitsAndReportTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failing one, so an I/O error
        // in cleanup is ignored.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Time counts at 60 frames a second: 0.5 s is 30 frames, which beats a limit of 100. 0.001 s
    /// is 0.06 of a frame and is raised to 1, 1e300 s is capped at long.MaxValue, and no limits at
    /// all give 600.
    /// </summary>
    public static TheoryData<long?, double?, long> Limits => new()
    {
        { null, null, 600 },
        { long.MaxValue, null, long.MaxValue },
        { null, 1e300, long.MaxValue },
        { null, 0.001, 1 },
        { null, 60.0, 3600 },
        { 30, 1.0, 30 },
        { 100, 0.5, 30 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Frame_limits_take_the_fewer_and_give_at_least_one_frame(long? frames, double? seconds, long expected) =>
        Assert.Equal(expected, HeadlessHost.FrameLimit(frames, seconds));

    [Fact]
    public void Huge_limits_are_read_as_given()
    {
        var o = CommandLine.Parse(new[] { "--frames", long.MaxValue.ToString(), "--seconds", "1e300" });
        Assert.Equal(long.MaxValue, o.Frames);
        Assert.Equal(1e300, o.Seconds);
    }

    public static TheoryData<string> UnwritableReports => new() { "a directory", "under a file", "a trailing slash" };

    [Theory]
    [MemberData(nameof(UnwritableReports))]
    public void A_report_that_cannot_be_written_is_refused_before_the_run_with_the_usage(string what)
    {
        var file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "x");
        string path = what switch
        {
            "a directory" => dir,
            "under a file" => Path.Combine(file, "out.json"),
            _ => Path.Combine(dir, "reports") + Path.DirectorySeparatorChar,
        };
        var save = Path.Combine(dir, "save");
        var (code, stderr) = RunProgram("--headless", "--scene", "1", "--frames", "1", "--report", path, "--save-dir", save);
        Assert.Equal(2, code);
        Assert.Contains("--report", stderr);
        Assert.Contains("usage: Shadeborn", stderr);
        Assert.False(Directory.Exists(save), "the run started before the report path was refused");
    }

    [Fact]
    public void A_start_up_failure_is_printed_once()
    {
        var save = Path.Combine(dir, "save");
        using var holder = KeyValueStore.Open(save);
        var (code, stderr) = RunProgram("--headless", "--frames", "1", "--save-dir", save);
        Assert.Equal(1, code);
        // The log echo and the program's own message would both land in this text, so a failure
        // reported by each would count as 2.
        int count = stderr.Split('\n').Count(l => l.Contains("Another Shadeborn is using the save directory"));
        Assert.Equal(1, count);
    }

    [Fact]
    public void Non_finite_numbers_reach_the_report_as_null_and_it_stays_valid_json()
    {
        using var world = new World(1);
        world.Store.SetFloat("CurrentExp", float.NaN);
        world.Store.SetFloat("PlayerPosX", float.PositiveInfinity);
        world.Store.SetFloat("Music Volume", 0.5f);
        // Contributors is static, so the finally block must take Odd out again or later reports in
        // this process would gain its entries.
        RunReport.Contributors.Add(Odd);
        try
        {
            var path = Path.Combine(dir, "out.json");
            RunReport.Write(path, world, new FrameStats());
            // Parsing the text again is the validity check, since a bare NaN or Infinity is not
            // JSON.
            var report = JsonNode.Parse(File.ReadAllText(path))!;
            Assert.Null(report["store"]!["CurrentExp"]!["value"]);
            Assert.Null(report["store"]!["PlayerPosX"]!["value"]);
            Assert.Equal(0.5, (double)report["store"]!["Music Volume"]!["value"]!);
            Assert.Equal(new double?[] { 1, null, null }, report["odd"]!.AsArray().Select(n => (double?)n));
            Assert.Null(report["oddObject"]!["x"]);
        }
        finally { RunReport.Contributors.Remove(Odd); }

        static void Odd(World w, JsonObject root)
        {
            root["odd"] = new JsonArray(1.0, double.NaN, float.NegativeInfinity);
            root["oddObject"] = new JsonObject { ["x"] = double.PositiveInfinity };
        }
    }

    private static (int code, string stderr) RunProgram(params string[] args)
    {
        // Console.Error and Log.EchoToStderr belong to the whole process, so both are saved here
        // and restored even when Main throws.
        var before = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = true;
        try { return (Shadeborn.Desktop.Program.Main(args), captured.ToString()); }
        finally
        {
            Log.EchoToStderr = echo;
            Console.SetError(before);
        }
    }
}
