/*
 * Checks where the save folder lies on each system and how a save from an earlier folder is
 * brought over. Resolve and EarlierFolder take the system and a lookup for environment variables
 * as arguments, so every system's rule runs on any machine without touching the real environment.
 * The MoveEarlierSave tests work on real files, with "old" and "new" folders inside a temporary
 * one. They check the outcome, the message and the files together, since a save must end up whole
 * in one place whatever happens.
 */
using Sugarworks.Desktop.Host;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class DataFolderTests
{
    /// <summary>
    /// The expected separators follow the os argument and not the machine running the test. The
    /// second row also shows that a trailing backslash in LOCALAPPDATA is not doubled.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Windows, @"C:\Users\ana\AppData\Local", null, null, @"C:\Users\ana\AppData\Local\Sugarworks")]
    [InlineData(HostOs.Windows, @"D:\Profiles\ana\Local\", "/home/ana/.xdg", "/home/ana", @"D:\Profiles\ana\Local\Sugarworks")]
    [InlineData(HostOs.Windows, @"\\server\ana\Local", null, null, @"\\server\ana\Local\Sugarworks")]
    [InlineData(HostOs.Linux, null, "/home/ana/.xdg", "/home/ana", "/home/ana/.xdg/sugarworks")]
    [InlineData(HostOs.Linux, @"C:\Users\ana\AppData\Local", null, "/home/ana", "/home/ana/.local/share/sugarworks")]
    // A relative XDG_DATA_HOME is to be ignored, as the XDG rule says.
    [InlineData(HostOs.Linux, null, "relative/data", "/home/ana", "/home/ana/.local/share/sugarworks")]
    [InlineData(HostOs.OtherUnix, null, "", "/Users/ana", "/Users/ana/.local/share/sugarworks")]
    public void Each_system_keeps_the_save_in_its_own_folder(HostOs os, string? localAppData, string? xdgDataHome, string? home, string expected)
    {
        // The lookup offers all three variables, so a row can also set one that its system must
        // ignore: the second gives Windows the Unix pair, and the fifth gives Linux a
        // LOCALAPPDATA.
        var env = new Dictionary<string, string?> { ["LOCALAPPDATA"] = localAppData, ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(null, os, name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// A null result means there is no earlier folder to look in.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Windows, @"C:\Users\ana", @"C:\Users\ana\.local\share\sugarworks")]
    [InlineData(HostOs.Linux, "/home/ana", null)]
    public void Only_windows_builds_kept_saves_elsewhere_before(HostOs os, string profile, string? expected)
    {
        Assert.Equal(expected, DataFolder.EarlierFolder(os, name => name is "USERPROFILE" or "HOME" ? profile : null));
    }

    [Fact]
    public void The_data_folder_flag_wins_on_every_system_and_is_made_absolute()
    {
        // The lookup answers "/elsewhere" for any name, so a path taken from the environment
        // instead of the flag would show in the result.
        foreach (var os in Enum.GetValues<HostOs>())
            Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", os, _ => "/elsewhere"));
    }

    [Fact]
    public void An_earlier_save_moves_over_once_with_everything_beside_it_and_its_folder_goes()
    {
        using var dir = new TempFolder();
        string earlier = dir.File("old"), folder = dir.File("new");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, FileSettingsStore.FileName), "{\"saveObject\":\"old\"}");
        File.WriteAllText(Path.Combine(earlier, "analytics.jsonl"), "{}\n");
        // A lock file that nobody holds must not stop the move, and it must not keep the old
        // folder from being removed either.
        File.WriteAllText(Path.Combine(earlier, DataFolderLock.FileName), "");

        // The new folder does not exist yet, so the move has to create it.
        var said = DataFolder.MoveEarlierSave(earlier, folder, out var outcome);

        Assert.Equal(EarlierSave.Moved, outcome);
        Assert.Contains("moved the save", said);
        Assert.Equal("{\"saveObject\":\"old\"}", File.ReadAllText(Path.Combine(folder, FileSettingsStore.FileName)));
        Assert.True(File.Exists(Path.Combine(folder, "analytics.jsonl")));
        Assert.False(Directory.Exists(earlier), "the emptied earlier folder was left behind");

        // A second start finds nothing to move, and the save stays as it is.
        File.WriteAllText(Path.Combine(folder, FileSettingsStore.FileName), "{\"saveObject\":\"played on\"}");
        // The earlier folder is gone by now, and that gives no message and no error. The changed
        // text would reveal a second copy.
        Assert.Null(DataFolder.MoveEarlierSave(earlier, folder, out outcome));
        Assert.Equal(EarlierSave.None, outcome);
        Assert.Equal("{\"saveObject\":\"played on\"}", File.ReadAllText(Path.Combine(folder, FileSettingsStore.FileName)));
    }

    [Fact]
    public void A_save_already_in_the_new_folder_is_never_overwritten_by_an_earlier_one()
    {
        using var dir = new TempFolder();
        string earlier = dir.File("old"), folder = dir.File("new");
        Directory.CreateDirectory(earlier);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(earlier, FileSettingsStore.FileName), "old");
        File.WriteAllText(Path.Combine(folder, FileSettingsStore.FileName), "new");

        // With a save on both sides the move does nothing and says nothing, leaving both files for
        // the checks below.
        Assert.Null(DataFolder.MoveEarlierSave(earlier, folder, out _));

        Assert.Equal("new", File.ReadAllText(Path.Combine(folder, FileSettingsStore.FileName)));
        Assert.Equal("old", File.ReadAllText(Path.Combine(earlier, FileSettingsStore.FileName)));
    }

    [Fact]
    public void A_game_still_running_on_the_earlier_folder_keeps_its_files()
    {
        using var dir = new TempFolder();
        string earlier = dir.File("old"), folder = dir.File("new");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, FileSettingsStore.FileName), "old");
        // Holding the lock is what marks the earlier game as running. Declared after dir, it is
        // released before the temporary folder is disposed.
        using var running = DataFolderLock.Acquire(earlier);

        var said = DataFolder.MoveEarlierSave(earlier, folder, out var outcome);

        Assert.Equal(EarlierSave.InUse, outcome);
        Assert.Contains("still running", said);
        Assert.Equal("old", File.ReadAllText(Path.Combine(earlier, FileSettingsStore.FileName)));
        Assert.False(File.Exists(Path.Combine(folder, FileSettingsStore.FileName)));
    }

    [Fact]
    public void A_save_that_cannot_move_stays_whole_where_it_was_and_says_so()
    {
        using var dir = new TempFolder();
        string earlier = dir.File("old");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, FileSettingsStore.FileName), "old");
        File.WriteAllText(dir.File("a-file"), "");
        // The new folder's place is taken by a file: nothing can be moved into it.
        string folder = Path.Combine(dir.File("a-file"), "new");

        // A folder cannot be created beneath a regular file, so the move fails before the save has
        // a new home, and that must be reported as an outcome instead of thrown.
        var said = DataFolder.MoveEarlierSave(earlier, folder, out var outcome);

        Assert.Equal(EarlierSave.Stayed, outcome);
        Assert.Contains("playing it where it is", said);
        Assert.Equal("old", File.ReadAllText(Path.Combine(earlier, FileSettingsStore.FileName)));
    }
}
