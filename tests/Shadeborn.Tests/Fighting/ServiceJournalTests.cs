/*
 * Checks the bounded journal of notices and sounds that ServiceCalls keeps for a World, and
 * RecentEntries, a fixed-size list that drops its oldest entry when full and is read oldest first.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Content.Hud;

namespace Shadeborn.Tests.Fighting;

public class ServiceJournalTests
{
    [Fact]
    public void The_journal_keeps_only_the_latest_notices_and_sounds_and_adding_allocates_nothing()
    {
        using var world = new World();
        var journal = ServiceCalls.Of(world);
        var clip = new AudioClip("beep", new float[8]);
        // Must be odd, so that the last index is even and the final call plays the clip; ten times
        // Kept is always even, and 7 makes it odd. It also fills the journal many times over.
        int total = 10 * ServiceCalls.Journal.Kept + 7;
        var notice = new Game.Services.notificationScript.NotificationData(null, "Heading", "text", 1f, 2f);
        for (int i = 0; i < total; i++)
        {
            ServiceCalls.Notify(world, notice);
            if (i % 2 == 0) ServiceCalls.PlaySound(world, clip);
            else ServiceCalls.PlayClick(world);
        }
        Assert.Equal(ServiceCalls.Journal.Kept, journal.Notices.Count);
        Assert.Equal(ServiceCalls.Journal.Kept, journal.Sounds.Count);
        // Oldest first: the last call (an even index, so the clip) is the newest entry.
        Assert.Same(clip, journal.Sounds[^1]);
        Assert.Null(journal.Sounds[^2]);
        Assert.Equal(0, AllocationProbe.LeastOf3(() =>
        {
            for (int i = 0; i < 200; i++) ServiceCalls.PlayClick(world);
        }));
        // A click is stored as null, and the clicks above have pushed out the clips.
        Assert.All(journal.Sounds, Assert.Null);
    }

    [Fact]
    public void Recent_entries_read_oldest_first_across_the_wrap()
    {
        // With room for three, adding 4 and 5 drops 1 and 2. Index 0 is then the oldest kept
        // entry, 3.
        var recent = new RecentEntries<int>(3);
        Assert.Empty(recent);
        foreach (int n in new[] { 1, 2, 3, 4, 5 }) recent.Add(n);
        Assert.Equal(new[] { 3, 4, 5 }, recent);
        Assert.Equal(new[] { 3, 4, 5 }, new[] { recent[0], recent[1], recent[2] });
        Assert.Throws<ArgumentOutOfRangeException>(() => recent[3]);
        recent.Clear();
        recent.Add(9);
        Assert.Equal(new[] { 9 }, recent);
    }
}
