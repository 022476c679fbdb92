/*
 * Checks how the game tells a player that saving does not work, through notifications filed under
 * one heading and lines in the log. The first test gives the world a store that cannot be used and
 * moves from menu to island. The second begins with a damaged save, then makes writes fail and
 * work again. In both, the store has to be in place before the game is installed and a scene is
 * loaded.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Storage;
using Shadeborn.Game;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Scene;
using Shadeborn.Tests.Storage;

namespace Shadeborn.Tests.Services;

public class SaveNoticeTests
{
    [Fact]
    public void An_unusable_save_directory_is_told_in_the_menu_once_and_not_again_on_the_island()
    {
        // The log is static and outlives a world, so it is emptied first; otherwise lines from an
        // earlier test could upset the single match asserted below.
        Log.Reset();
        using var world = new World(1);
        world.Store = KeyValueStore.Unusable("Cannot create the save directory /nowhere: read-only file system.");
        GameBootstrap.Install(world, new RunOptions());
        world.Scenes.LoadNow(GameBootstrap.MenuScene);
        IslandSceneFixture.Run(world, 0.5f);
        var told = Assert.Single(NotificationLog.For(world), n => n.Heading == SaveNotices.Heading);
        Assert.Contains("nothing will be saved", told.Text);
        Assert.Contains("--save-dir", told.Text);
        Assert.Single(Log.Lines, l => l.Contains("Cannot create the save directory /nowhere"));

        // The island loads in the same world with the same unusable store, so a notice raised per
        // scene would make a second entry here.
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        IslandSceneFixture.Run(world, 0.5f);
        Assert.Single(NotificationLog.For(world), n => n.Heading == SaveNotices.Heading);
    }

    [Fact]
    public void Saving_that_fails_during_play_is_told_once_on_the_island_and_a_damaged_save_says_where_it_went()
    {
        using var dir = new TempSaveDir();
        File.WriteAllText(dir.SaveFile, "not a save at all, but long enough to be read as one and refused");
        // The echo switch is static too. Its old value goes back in the finally block, so a failed
        // assertion cannot leave later tests silenced.
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            using var world = new World(1);
            world.Store = KeyValueStore.Open(dir.Path);
            GameBootstrap.Install(world, new RunOptions());
            world.Scenes.LoadNow(GameBootstrap.IslandScene);
            IslandSceneFixture.Run(world, 0.2f);
            var damaged = Assert.Single(NotificationLog.For(world), n => n.Heading == SaveNotices.Heading);
            Assert.Contains("save.db.damaged-", damaged.Text);
            Assert.Contains(dir.Path, damaged.Text);

            world.Store.RefuseWrites(true);
            var stats = world.FindComponent<Shadeborn.Game.Player.PlayerStats>()!;
            // Forty rounds of 60 give 2400 experience while every write is refused. However many
            // writes fail in that time, the list may grow by one entry only: the damaged save
            // stays at index 0 and the failure is at index 1.
            for (int i = 0; i < 40; i++)
            {
                stats.addExp(60f);
                IslandSceneFixture.Run(world, 0.1f);
            }
            var told = NotificationLog.For(world).Where(n => n.Heading == SaveNotices.Heading).ToList();
            Assert.Equal(2, told.Count);
            Assert.Contains("cannot save", told[1].Text);
            Assert.True(world.Store.PendingCount > 0);

            // Once writing works again, what was kept lands: nothing of the levels gained is lost.
            world.Store.RefuseWrites(false);
            // Taken before the retry, so the value read back from disk is compared with what the
            // player had reached while nothing could be written.
            int level = stats.currentLevel;
            Thread.Sleep(KeyValueStore.FailedRetryInterval); // the retry waits on the wall clock
            IslandSceneFixture.Run(world, 0.1f);
            Assert.Equal(0, world.Store.PendingCount);
            // Closes the world before the same directory is opened again. The using declaration
            // disposes it a second time at the end of the block, so disposing twice has to stay
            // harmless.
            world.Dispose();
            using var reopened = KeyValueStore.Open(dir.Path);
            Assert.Equal(level, reopened.GetInt(SavedKeys.Level));
        }
        finally { Log.EchoToStderr = echo; }
    }
}
