/*
 * Checks that one open KeyValueStore holds its save directory against a second open, and that
 * stored values outlive the store that wrote them. The second opener is either this process or a
 * StoreProbeProcess, which reports its outcome by its first output line and its exit code. Each
 * test works in its own TempSaveDir, declared first so that it is disposed last, after the stores
 * and the probe that use it.
 */
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Storage;

public class StoreLockTests
{
    [Fact]
    public void SecondOpenInTheSameProcessIsRefusedUntilTheFirstCloses()
    {
        using var dir = new TempSaveDir();
        var first = KeyValueStore.Open(dir.Path);
        first.SetInt("Level", 2);
        var e = Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(dir.Path));
        Assert.Contains("Another Shadeborn is using the save directory", e.Message);
        Assert.Contains(dir.Path, e.Message);
        Assert.Equal(2, first.GetInt("Level")); // the refused open harmed nothing
        first.Dispose();

        using var second = KeyValueStore.Open(dir.Path);
        Assert.Equal(2, second.GetInt("Level"));
    }

    [Fact]
    public void AnotherProcessIsRefusedWhileThisOneHoldsTheStore()
    {
        using var dir = new TempSaveDir();
        using var store = KeyValueStore.Open(dir.Path);
        store.SetInt("Level", 5);
        // The probe tries to write 9 over the 5. The last assertion shows that its refusal came
        // before any write.
        using var probe = new StoreProbeProcess(dir.Path, "Level", "9");
        Assert.StartsWith("locked: Another Shadeborn is using the save directory", probe.FirstLine());
        Assert.Equal(3, probe.WaitForExit());
        Assert.Equal(5, store.GetInt("Level"));
    }

    [Fact]
    public void ValueWrittenByAProcessKilledRightAfterTheWriteIsThereOnReopen()
    {
        using var dir = new TempSaveDir();
        // This store must be closed before the probe starts, or the probe would be locked out; the
        // using ends with this one statement.
        using (var before = KeyValueStore.Open(dir.Path)) before.SetString("Unlocked Weapons", "1000");

        using var probe = new StoreProbeProcess(dir.Path, "TotalEarning", "300");
        // Waiting for this line puts the kill after the write; without it the probe might die
        // before storing anything.
        Assert.Equal("written", probe.FirstLine());
        // While it lives, it holds the directory against us too.
        Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(dir.Path));
        // Kill returns only once the process has ended, so its hold on the directory cannot race
        // with the reopen below.
        probe.Kill();

        using var after = KeyValueStore.Open(dir.Path);
        Assert.Null(after.Notice);
        Assert.Equal(300, after.GetInt("TotalEarning"));
        Assert.Equal("1000", after.GetString("Unlocked Weapons"));
    }

    [Fact]
    public void DirectoryThatCannotBeCreatedIsAClearError()
    {
        using var dir = new TempSaveDir();
        // A plain file stands where a parent directory is needed, so creating "saves" beneath it
        // must fail.
        var file = Path.Combine(dir.Path, "not-a-directory");
        File.WriteAllText(file, "x");
        var target = Path.Combine(file, "saves");
        var e = Assert.Throws<SaveDirectoryException>(() => KeyValueStore.Open(target));
        Assert.Contains("Cannot create the save directory", e.Message);
        Assert.Contains(target, e.Message);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
