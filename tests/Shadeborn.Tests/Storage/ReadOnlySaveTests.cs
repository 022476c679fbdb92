/*
 * Plays forty frames on a save file marked immutable with chattr, in both journal modes. The
 * stored value must load, new values must stay readable in the session, and the player must be
 * told once that saving fails. The store that creates the save is closed before Chattr sets the
 * mark, and the mark is cleared again at the end.
 */
using System.Diagnostics;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Storage;

/// <summary>
/// A save file the system will not let anyone write (chattr +i: read-only even for root, which
/// ignores file modes). Skipped, and says so, where the file system has no such attribute.
/// </summary>
public sealed class ReadOnlySaveTests
{
    private readonly ITestOutputHelper output;

    public ReadOnlySaveTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_save_loads_plays_and_tells_once_that_it_cannot_save(bool wal)
    {
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path)) store.SetInt("Level", 6);
        if (!wal) DamagedSaveTests.WithDatabase(dir.SaveFile, "PRAGMA journal_mode = DELETE");
        if (!Chattr("+i", dir.SaveFile))
        {
            output.WriteLine("SKIPPED: this file system cannot make a file immutable (chattr +i).");
            return;
        }
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            using var store = KeyValueStore.Open(dir.Path);
            Assert.Equal(6, store.GetInt("Level"));
            for (int frame = 0; frame < 40; frame++)
            {
                store.SetInt("Level", 7 + frame);
                store.CommitFrame();
            }
            Assert.Single(store.Notices);
            Assert.Contains("The game cannot save to", store.Notice);
            // The last frame is number 39, so 7 + 39 = 46, served from the pending values and not
            // from the file.
            Assert.Equal(46, store.GetInt("Level"));
        }
        finally
        {
            Log.EchoToStderr = echo;
            // Must run before the temporary directory is disposed, since an immutable file cannot
            // be deleted.
            Chattr("-i", dir.SaveFile);
        }
    }

    /// <summary>
    /// False means either a non-zero exit code or that the program could not be started; the test
    /// takes both as a reason to skip.
    /// </summary>
    private static bool Chattr(string change, string file)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { change, file }) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
