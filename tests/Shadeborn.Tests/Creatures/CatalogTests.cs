/*
 * Checks that the shipped creature catalogue parses to the expected kinds and that faulty data is
 * refused with a helpful message. The shipped text is read once into Good and never changed; each
 * fault case parses a copy with one edit. Every refusal, including a missing file, must come as an
 * InvalidDataException.
 */
using Shadeborn.Game.Content.Creatures;

namespace Shadeborn.Tests.Creatures;

public class CatalogTests
{
    private static readonly string Good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", CreatureCatalog.FileName));

    [Fact]
    public void The_shipped_catalogue_holds_the_designed_kinds()
    {
        var c = CreatureCatalog.Parse(Good);
        // The sequences are compared in order, so adding, removing or moving a kind in the data
        // file means changing this list too.
        Assert.Equal(new[] { "Boar", "Wolf", "Skeleton", "SkeletonCaptain", "Goblin", "WolfCompanion" }, c.kinds.Select(k => k.id));
        var captain = c.Get("SkeletonCaptain");
        Assert.Equal(25f, captain.secondary!.damage);
        Assert.Equal(30, captain.secondary.chance);
        Assert.Equal(new[] { "Enemy", "Wild Animal" }, c.Get("WolfCompanion").hunts);
        Assert.Equal(CreatureCatalog.ScriptedEnemy, c.Get("Goblin").behaviour);
    }

    /// <summary>
    /// Each row makes one edit and gives part of the message it must cause. Unknown fields such as
    /// "wings" and broken JSON are refused as well, not just values out of range.
    /// </summary>
    [Theory]
    [InlineData("\"health\": 60", "\"health\": 0", "kind 'Boar': health must be above 0")]
    [InlineData("\"walkSpeed\": 2,", "\"walkSpeed\": 9,", "kind 'Boar': walkSpeed 9 is above runSpeed 5")]
    [InlineData("\"shape\": \"Boar\"", "\"shape\": \"Dragon\"", "shape 'Dragon' is not one of")]
    [InlineData("\"voice\": \"BoarGrunt\", \"pitch\": 1.0", "\"voice\": \"Moo\", \"pitch\": 1.0", "voice 'Moo'")]
    [InlineData("\"body\": \"#6B4A2F\"", "\"body\": \"brown\"", "colors.body 'brown'")]
    [InlineData("\"chance\": 30", "\"chance\": 130", "secondary.chance 130")]
    [InlineData("\"id\": \"Wolf\",", "\"id\": \"Boar\",", "kind 'Boar' is listed twice")]
    [InlineData("\"creatureLayer\": 8", "\"creatureLayer\": 40", "creatureLayer 40")]
    [InlineData("\"mass\": 80,", "\"mass\": 80, \"wings\": 2,", "wings")]
    [InlineData("\"kinds\": [", "\"kinds\": [}", "not a valid creature catalogue")]
    public void Faulty_data_is_refused_naming_the_kind_and_the_field(string find, string replace, string expected)
    {
        // Rows depend on the exact spelling and spacing of the data file. If an edit there removes
        // the searched text, this fails clearly before ReplaceFirst gets an index of -1.
        Assert.Contains(find, Good);
        // Only the first match changes, so rows that expect kind 'Boar' rely on the boar being the
        // first kind with that text.
        var bad = ReplaceFirst(Good, find, replace);
        var e = Assert.Throws<InvalidDataException>(() => CreatureCatalog.Parse(bad));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        // The fresh GUID makes sure the directory doesn't exist, so the whole path is missing and
        // not just the file.
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "creatures.json");
        var e = Assert.Throws<InvalidDataException>(() => CreatureCatalog.Load(path));
        Assert.Contains(path, e.Message);
    }

    private static string ReplaceFirst(string s, string find, string replace)
    {
        int i = s.IndexOf(find, StringComparison.Ordinal);
        return s[..i] + replace + s[(i + find.Length)..];
    }
}
