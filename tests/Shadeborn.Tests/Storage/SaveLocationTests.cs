/*
 * Checks the order in which SaveLocation.Resolve picks the save directory, with the environment
 * passed in as a lookup function so that the real variables play no part.
 */
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Storage;

public class SaveLocationTests
{
    [Theory]
    // flag, SHADEBORN_SAVE_DIR, XDG_DATA_HOME, home → expected (Unix paths, as the game's desktop is)
    [InlineData("/flag", "/env", "/xdg", "/home/p", "/flag")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData("  ", "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/shadeborn")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/shadeborn")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/shadeborn")]
    public void FlagBeatsEnvironmentBeatsXdgBeatsHome(string? flag, string? env, string? xdg, string home, string expected)
    {
        // Blank or empty settings fall through to the next source, as does a relative XDG path.
        // The flag and SHADEBORN_SAVE_DIR are used as given, while the other bases get a shadeborn
        // folder added.
        var vars = new Dictionary<string, string?> { ["SHADEBORN_SAVE_DIR"] = env, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, SaveLocation.Resolve(flag, k => vars.GetValueOrDefault(k), home));
    }

    [Fact]
    public void RelativeFlagIsTakenAgainstTheCurrentDirectoryAndNoHomeIsAClearError()
    {
        Assert.Equal(Path.GetFullPath("saves"), SaveLocation.Resolve("saves", _ => null, "/home/p"));
        var e = Assert.Throws<SaveDirectoryException>(() => SaveLocation.Resolve(null, _ => null, ""));
        Assert.Contains("--save-dir", e.Message);
    }
}
