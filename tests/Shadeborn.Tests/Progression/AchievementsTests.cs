/*
 * Checks that the achievements panel turns section data into one flat list of header and entry
 * rows, and that the catalogue loads its bundled table and refuses a bad entry. The panel test
 * works through the open and close buttons and steps one frame after each opening before it looks
 * at the rows.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Progression;

namespace Shadeborn.Tests.Progression;

public sealed class AchievementsTests
{
    /// <summary>
    /// Entry i is worth 10 * i experience and i coins, so the numbers on a row tell which entry it
    /// came from. With no entries the list is empty, not null.
    /// </summary>
    private static AchievementsScript.Sections Section(string title, int entries) => new()
    {
        title = title,
        achievements = Enumerable.Range(1, entries).Select(i => new AchievementsScript.Sections.Box
        {
            title = $"{title} {i}", description = "d", expEarned = 10 * i, coinsEarned = i,
        }).ToList(),
    };

    [Fact]
    public void SectionsListTheirHeaderThenTheirEntriesBuiltOnceWhenFirstShown()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var menu = UiKit.Group(canvas, "MenuPanel");
        // The empty section sits between two filled ones to show that it still gets a header and
        // does not disturb the rows after it.
        var parts = AchievementsPanel.Create(canvas, menu, [Section("Hunter", 3), Section("Empty", 0), Section("Mage", 2)]);
        var list = parts.List.SceneObject.Transform;
        Assert.Equal(0, list.ChildCount);

        parts.OpenButton.onClick.Invoke();
        world.Step(1f / 60f);
        var rows = list.Children.Select(c => c.SceneObject).ToList();
        // Labels each row by the component it carries, so a single comparison checks kind, title
        // and order together.
        var shape = rows.Select(r => r.GetComponent<AchievementSection>() != null ? "S:" + r.GetComponent<AchievementSection>()!.title!.text
            : "B:" + r.GetComponent<AchievementBox>()!.title!.text).ToList();
        Assert.Equal(["S:Hunter", "B:Hunter 1", "B:Hunter 2", "B:Hunter 3", "S:Empty", "S:Mage", "B:Mage 1", "B:Mage 2"], shape);
        // Row 0 is the Hunter header, so row 3 is "Hunter 3": 10 * 3 experience and 3 coins.
        var box = rows[3].GetComponent<AchievementBox>()!;
        Assert.Equal(("30", "3"), (box.exp!.text, box.coins!.text));
        Assert.False(menu.ActiveSelf);

        parts.CloseButton.onClick.Invoke();
        Assert.True(menu.ActiveSelf);
        parts.OpenButton.onClick.Invoke();
        world.Step(1f / 60f);
        // Still eight rows: a second opening that built the list again on top of the first would
        // give sixteen.
        Assert.Equal(rows.Count, list.ChildCount);
    }

    [Fact]
    public void TheBundledTableHasTheThreeSectionsAndBadDataIsRefusedByName()
    {
        var sections = AchievementCatalog.Load();
        Assert.Equal(["Hunter", "Explorer", "Mage"], sections.Select(s => s.title));
        Assert.Equal([3, 2, 2], sections.Select(s => s.achievements.Count));
        Assert.All(sections.SelectMany(s => s.achievements), a => Assert.True(a.expEarned > 0 && a.coinsEarned > 0 && a.Icon != null));
        // The message has to quote the entry's own title, so that whoever edits the table can find
        // the row that was refused.
        var e = Assert.Throws<InvalidDataException>(() => AchievementCatalog.Parse(
            """{"sections": [{"title": "Hunter", "icon": "sword", "achievements": [{"title": "Bad", "description": "", "icon": "", "expEarned": -5, "coinsEarned": 1}]}]}"""));
        Assert.Contains("\"Bad\"", e.Message);
    }
}
