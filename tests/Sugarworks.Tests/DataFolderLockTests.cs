/*
 * Checks how the hold on a data folder is granted, refused, kept and lost, using a real lock file
 * in a temporary folder for each test. A second Acquire in the same process plays the second game,
 * so no child process is started. The last two tests open a FileSettingsStore while the lock is
 * held, because a flush must notice what has become of the lock file.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATime_TheNextTakesItOnceTheFirstLetsGo_AndTakingItWritesNothing()
    {
        using var dir = new TempFolder();
        // Not a using declaration, because the test lets go of it by hand halfway through.
        var first = DataFolderLock.Acquire(dir.Path);
        Assert.True(first.IsHeld);
        var before = File.GetLastWriteTimeUtc(dir.File(DataFolderLock.FileName));

        using (var second = DataFolderLock.Acquire(dir.Path))
        {
            Assert.True(second.InUseByAnother);
            Assert.False(second.IsHeld);
        }
        // Read after the refused holder is disposed, so neither its attempt nor its disposal may
        // have touched the file.
        Assert.Equal(0, new FileInfo(dir.File(DataFolderLock.FileName)).Length);
        Assert.Equal(before, File.GetLastWriteTimeUtc(dir.File(DataFolderLock.FileName)));

        first.Dispose();
        using var third = DataFolderLock.Acquire(dir.Path);
        Assert.True(third.IsHeld);
        Assert.False(third.InUseByAnother);
    }

    [Fact]
    public void AFolderNamedLikeTheLock_IsNeverTakenForAFreeLock()
    {
        using var dir = new TempFolder();
        // A folder cannot be opened as a file, and the failure must come back through Problem
        // instead of an exception.
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));

        using var first = DataFolderLock.Acquire(dir.Path);
        using var second = DataFolderLock.Acquire(dir.Path);

        Assert.All(new[] { first, second }, l => Assert.False(l.IsHeld));
        Assert.Contains("is a folder", first.Problem);
        Assert.Null(DataFolderLock.Of(dir.Path));
    }

    [Fact]
    public void AReadOnlyLockFile_OrALinkToOne_StillLocks()
    {
        // Unix file modes cannot be set on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string target = dir.File("elsewhere.lock");
        File.WriteAllText(target, "");
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        File.CreateSymbolicLink(dir.File(DataFolderLock.FileName), target);

        using var first = DataFolderLock.Acquire(dir.Path);
        using var second = DataFolderLock.Acquire(dir.Path);

        // Run as root the file opens for writing anyway; either way one holds it and the other is refused.
        Assert.True(first.IsHeld);
        Assert.True(second.InUseByAnother);
    }

    [Fact]
    public void ALockFileDeletedUnderTheGame_IsTakenAnew_WhenNoOneElseHasIt()
    {
        using var dir = new TempFolder();
        using var held = DataFolderLock.Acquire(dir.Path);
        using var store = FileSettingsStore.Open(dir.Path, new StringWriter());
        // With no interval between lock checks, the flush straight after the deletion looks at the
        // file again.
        store.LockCheckMilliseconds = 0;

        File.Delete(dir.File(DataFolderLock.FileName));
        store.SetInt("coins", 5);
        store.FlushNow();

        Assert.True(held.StillHeld());
        using var later = DataFolderLock.Acquire(dir.Path);
        // A refusal here shows that the flush made and locked a new file; otherwise this Acquire
        // would have taken the free place itself.
        Assert.True(later.InUseByAnother);
        Assert.Equal(5, FileSettingsStore.Open(dir.Path).GetInt("coins"));
    }

    [Fact]
    public void ALockFileDeletedAndTakenByAnotherGame_StopsTheSaving_WithTheNotice()
    {
        if (OperatingSystem.IsWindows()) return; // a held file cannot be deleted there
        using var dir = new TempFolder();
        using var held = DataFolderLock.Acquire(dir.Path);
        var errors = new StringWriter();
        using var store = FileSettingsStore.Open(dir.Path, errors);
        store.LockCheckMilliseconds = 0;
        store.SetInt("coins", 1);
        store.FlushNow();

        File.Delete(dir.File(DataFolderLock.FileName));
        // CreateNew fails if the file still exists, and FileShare.None holds it as another game
        // would.
        using var other = new FileStream(dir.File(DataFolderLock.FileName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        store.SetInt("coins", 99);
        store.FlushNow();

        Assert.False(held.IsHeld);
        Assert.Contains("another game took the folder", store.WriteProblem);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(FileSettingsStore.SaveProblemPrefix, StringComparison.Ordinal));
        // The other game's folder is left alone from then on.
        store.SetInt("coins", 100);
        store.FlushNow();
        // 1 is the last value flushed before the lock was lost, so neither 99 nor 100 may reach
        // the disk.
        Assert.Equal(1, FileSettingsStore.Open(dir.Path).GetInt("coins"));
    }
}
