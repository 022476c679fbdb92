/*
 * Checks how command lines are parsed and which exit codes the program returns. Parse either
 * yields options or throws UsageException. The program turns a usage error into exit code 2, and a
 * data error during a run into exit code 1 with the message in the log.
 */
using Shadeborn.Engine.App;

namespace Shadeborn.Tests.Core;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover unknown flags, a flag with its value missing, unreadable or out-of-range
    /// numbers, and blank paths. For the time of day 1440 is refused, while the value 719.5 is
    /// accepted further down.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene", "2")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "abc")]
    [InlineData("--size", "12x")]
    [InlineData("--catalog-url", "ftp://x/y")]
    [InlineData("--report")]
    [InlineData("--time-of-day", "1440")]
    [InlineData("--time-of-day", "-1")]
    [InlineData("--time-of-day", "noon")]
    [InlineData("--save-dir", "")]
    [InlineData("--save-dir", " ")]
    [InlineData("--input", "")]
    [InlineData("--report", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--audio-out", "")]
    public void Bad_flags_and_values_are_refused(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    /// <summary>
    /// The first four rows are one step outside a limit. The last does not fit in an int, and must
    /// still end as a usage error that quotes the text instead of an overflow.
    /// </summary>
    [Theory]
    [InlineData("319x240")]
    [InlineData("320x239")]
    [InlineData("16385x720")]
    [InlineData("1280x16385")]
    [InlineData("99999999999x720")]
    public void A_size_out_of_range_names_both_limits(string size)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--size", size }));
        Assert.Contains("320x240", e.Message);
        Assert.Contains("16384x16384", e.Message);
        Assert.Contains(size, e.Message);
    }

    [Theory]
    [InlineData(320, 240)]
    [InlineData(16384, 16384)]
    public void A_size_at_either_limit_is_taken(int w, int h)
    {
        var o = CommandLine.Parse(new[] { "--size", $"{w}x{h}" });
        Assert.Equal((w, h), (o.Width, o.Height));
    }

    [Fact]
    public void Good_flags_are_read()
    {
        // The seed's value starts with a dash, so this also shows that the word after a flag is
        // taken as its value and not as another flag.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "30", "--scene", "1", "--size", "800x600", "--seed", "-4", "--quality", "2", "--time-of-day", "719.5" });
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal(1, o.Scene);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(-4, o.Seed);
        Assert.Equal(2, o.Quality);
        Assert.Equal(719.5f, o.TimeOfDay);
        // An absent time must read as null rather than 0, since 0 could be a time that was asked
        // for.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).TimeOfDay);
    }

    [Fact]
    public void The_program_exits_2_on_a_bad_flag() =>
        Assert.Equal(2, Shadeborn.Desktop.Program.Main(new[] { "--nope" }));

    [Fact]
    public void A_broken_data_file_mid_run_exits_1_with_its_message()
    {
        using var dir = new Shadeborn.Tests.Storage.TempSaveDir();
        // Attach throws directly, which gives the failure of a broken data file without needing
        // one on disk.
        var driver = new Shadeborn.Desktop.RunDriver
        {
            Attach = _ => throw new InvalidDataException("weapons.json: weapon 2 (Sword): the name is used twice."),
        };
        Assert.Equal(1, Shadeborn.Desktop.Program.Launch(new[] { "--headless", "--frames", "2", "--save-dir", dir.Path }, driver));
        // The log is written into the save directory, so the temporary folder has to outlive the
        // run; it is disposed only when the test ends.
        Assert.Contains("weapons.json: weapon 2 (Sword)", File.ReadAllText(Path.Combine(dir.Path, "shadeborn.log")));
    }
}
