namespace Sugarworks.Desktop.Host;

/// <summary>
/// Where the settings, the save and the analytics live when --data-dir does not say: the
/// platform's own folder for a user's application data, found by this one rule.
/// Windows: %LOCALAPPDATA%\Sugarworks. Linux and other Unix: $XDG_DATA_HOME/sugarworks, else
/// ~/.local/share/sugarworks. Paths are built with the named system's separator, so the rule
/// can be checked for every system on any machine.
/// </summary>
public static class DataFolder
{
    /// <summary>What --help says the default is.</summary>
    public static string Described(HostOs os) => os == HostOs.Windows
        ? @"%LOCALAPPDATA%\Sugarworks"
        : "$XDG_DATA_HOME/sugarworks or ~/.local/share/sugarworks";

    /// <summary>The folder to use: <paramref name="given"/> (from --data-dir) made absolute, else the platform's default.</summary>
    public static string Resolve(string? given, HostOs os, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        return os == HostOs.Windows ? WindowsDefault(environment) : UnixDefault(environment);
    }

    static string WindowsDefault(Func<string, string?> environment)
    {
        var local = environment("LOCALAPPDATA");
        if (!IsRooted(HostOs.Windows, local))
            local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Join(HostOs.Windows, local!, "Sugarworks");
    }

    static string UnixDefault(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (IsRooted(HostOs.Linux, xdg)) return Join(HostOs.Linux, xdg!, "sugarworks");
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Join(HostOs.Linux, home, ".local", "share", "sugarworks");
    }

    /// <summary>
    /// Where earlier Windows builds kept the save (a Unix-style folder under the user's profile),
    /// or null on a system that never used another place.
    /// </summary>
    public static string? EarlierFolder(HostOs os, Func<string, string?> environment)
    {
        if (os != HostOs.Windows) return null;
        var profile = environment("USERPROFILE");
        if (!IsRooted(HostOs.Windows, profile)) profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? null : Join(HostOs.Windows, profile, ".local", "share", "sugarworks");
    }

    /// <summary>
    /// Moves a save from <paramref name="earlier"/> into <paramref name="folder"/>, once: only when
    /// the earlier folder holds a settings file and the new one does not. Every file moves, the
    /// settings file last, so a start that stops half-way moves the rest next time. Returns what
    /// to tell the player, or null when there was nothing to move; <paramref name="outcome"/> says
    /// what became of the save. A game still running on the earlier folder is left alone.
    /// </summary>
    public static string? MoveEarlierSave(string earlier, string folder, out EarlierSave outcome)
    {
        outcome = EarlierSave.None;
        string oldSettings = Path.Combine(earlier, Platform.FileSettingsStore.FileName);
        if (!File.Exists(oldSettings) || File.Exists(Path.Combine(folder, Platform.FileSettingsStore.FileName))) return null;
        using (var held = Platform.DataFolderLock.Acquire(earlier))
        {
            if (held.InUseByAnother)
            {
                outcome = EarlierSave.InUse;
                return $"an earlier Sugarworks is still running on '{earlier}'; close it, and its save moves to '{folder}' at the next start";
            }
            try
            {
                Directory.CreateDirectory(folder);
                foreach (var file in Directory.GetFiles(earlier))
                {
                    string name = Path.GetFileName(file);
                    if (name is Platform.DataFolderLock.FileName or Platform.FileSettingsStore.FileName) continue;
                    string target = Path.Combine(folder, name);
                    if (!File.Exists(target)) File.Move(file, target);
                }
                File.Move(oldSettings, Path.Combine(folder, Platform.FileSettingsStore.FileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                outcome = EarlierSave.Stayed;
                return $"could not move the save from '{earlier}' to '{folder}' ({e.Message}); playing it where it is";
            }
        }
        // The earlier folder goes once only its lock file is left; a folder with anything else in it stays.
        try
        {
            File.Delete(Path.Combine(earlier, Platform.DataFolderLock.FileName));
            if (Directory.GetFileSystemEntries(earlier).Length == 0) Directory.Delete(earlier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        outcome = EarlierSave.Moved;
        return $"moved the save from '{earlier}' to '{folder}'";
    }

    static bool IsRooted(HostOs os, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (os != HostOs.Windows) return path[0] == '/';
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    static string Join(HostOs os, string first, params string[] rest)
    {
        char separator = os == HostOs.Windows ? '\\' : '/';
        var joined = first.TrimEnd('\\', '/');
        foreach (var part in rest) joined += separator + part;
        return joined;
    }
}
