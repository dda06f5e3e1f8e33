/*
 * Checks that a data folder has one lock holder at a time, that a second attempt reports the
 * folder as in use, and that a lock that cannot be made does not stop the caller. Each test works
 * in its own temporary folder.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATime_TheNextTakesItOnceTheFirstLetsGo_AndTakingItWritesNothing()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.Acquire(dir.Path);
        Assert.True(first.IsHeld);
        // Compared again after the second attempt, to show that it left the file untouched.
        var before = File.GetLastWriteTimeUtc(dir.File(DataFolderLock.FileName));

        using (var second = DataFolderLock.Acquire(dir.Path))
        {
            Assert.True(second.InUseByAnother);
            Assert.False(second.IsHeld);
        }
        Assert.Equal(0, new FileInfo(dir.File(DataFolderLock.FileName)).Length);
        Assert.Equal(before, File.GetLastWriteTimeUtc(dir.File(DataFolderLock.FileName)));

        first.Dispose();
        using var third = DataFolderLock.Acquire(dir.Path);
        Assert.True(third.IsHeld);
        Assert.False(third.InUseByAnother);
    }

    [Fact]
    public void AFolderThatCannotHoldTheLock_RunsUnlocked_RatherThanRefusing()
    {
        using var dir = new TempFolder();
        // A directory under the lock file's name keeps the file from being opened.
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));

        using var taken = DataFolderLock.Acquire(dir.Path);

        Assert.False(taken.InUseByAnother);
        Assert.False(taken.IsHeld);
        Assert.NotNull(taken.Problem);
    }
}
