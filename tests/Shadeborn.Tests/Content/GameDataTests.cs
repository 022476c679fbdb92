/*
 * Runs the game's data check over the shipped files, then over copies with one file damaged. A
 * damaged copy must be refused with a message that names the file and the fault.
 */
using Shadeborn.Game.Content;
using Shadeborn.Tests.Storage;

namespace Shadeborn.Tests.Content;

public class GameDataTests
{
    [Fact]
    public void The_shipped_files_pass() => GameData.CheckAll();

    // Each case damages one shipped file; the check must fail naming that file and where it broke.
    [Theory]
    [InlineData("chapters.json", "missing", "chapters.json")]
    [InlineData("achievements.json", "missing", "achievements.json")]
    [InlineData("creatures.json", "half", "creatures.json")]
    [InlineData("lighting.json", "half", "lighting.json")]
    [InlineData("creatures.json", "\"health\": 60|\"health\": \"lots\"", "$.kinds[0].health")]
    [InlineData("weapons.json", "\"Name\": \"Axe\"|\"Name\": \"Sword\"", "used twice")]
    [InlineData("skills.json", "\"unlockCost\": 1|\"unlockCost\": [1]", "unlockCost")]
    [InlineData("achievements.json", "\"expEarned\": 150|\"expEarned\": \"x\"", "expEarned")]
    public void A_broken_file_is_named_with_its_fault(string file, string damage, string expected)
    {
        // The damage is done in a temporary copy of the whole folder, so the shipped files stay
        // intact and only one fault is present.
        using var dir = new TempSaveDir();
        foreach (var f in Directory.GetFiles(GameData.DefaultFolder))
            File.Copy(f, Path.Combine(dir.Path, Path.GetFileName(f)));
        var path = Path.Combine(dir.Path, file);
        var text = File.ReadAllText(path);
        if (damage == "missing") File.Delete(path);
        else if (damage == "half") File.WriteAllText(path, text[..(text.Length / 2)]);
        else
        {
            // The text before the bar is what to find, the text after it what to put there.
            var parts = damage.Split('|');
            // Without this, a changed data file would leave nothing to replace and the case would
            // test an undamaged copy.
            Assert.Contains(parts[0], text);
            File.WriteAllText(path, text.Replace(parts[0], parts[1]));
        }

        // Assert.Throws wants exactly this type, so a missing file may not surface as
        // FileNotFoundException.
        var e = Assert.Throws<InvalidDataException>(() => GameData.CheckAll(dir.Path));
        Assert.Contains(file, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
