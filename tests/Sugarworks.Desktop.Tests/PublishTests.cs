/*
 * Publishes the game's release archives with the real script, then checks them from outside as
 * files and running processes. The class fixture builds an archive when a test first asks for its
 * platform and hands the same path to later callers, so a slow publish is shared, while each test
 * unpacks into a scratch folder that is deleted when it ends. Two tests drive the Linux archive
 * through its install and uninstall scripts with a home folder inside that scratch folder, and the
 * third inspects the Windows archive without running it. Child programs go through one helper that
 * captures output and enforces a time limit, except the game that has to keep playing while the
 * installer runs. Package notices are checked by one method for both platforms.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>
/// The release builds a player downloads: made by scripts/publish.sh (once for the class), unpacked
/// into folders of their own and used as a player would: the Linux one run with no .NET on the
/// search path, installed, reinstalled while it plays and uninstalled; the Windows one read as Windows reads it.
/// </summary>
public class PublishTests(PublishTests.Builds builds) : IClassFixture<PublishTests.Builds>
{
    /// <summary>
    /// The limit for one run of the publish script, far above the one or two minutes the other
    /// commands get, because a first publish may also have to fetch packages.
    /// </summary>
    static readonly TimeSpan PublishPatience = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Expected at the top of both archives. Both tests compare complete file lists, so a document
    /// added to the release must be added here as well.
    /// </summary>
    static readonly string[] Documents = ["LICENSE", "THIRD-PARTY-NOTICES.md", "CHANGELOG.md", "README.txt"];
    /// <summary>
    /// Used for the Linux PNG names, the installed icon folders and the icon group inside the
    /// Windows program. Keep it ascending: the sizes read from the program are sorted before they
    /// are compared with it.
    /// </summary>
    static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Runs where the builds can be made and unpacked: on Linux, with bash and tar (and a display when asked).</summary>
    public sealed class LinuxPublishFactAttribute : FactAttribute
    {
        /// <summary>
        /// A non-null Skip makes xUnit report the test as skipped with that reason. The first
        /// condition that fails decides the text, and the display is checked last and just for
        /// tests that open a window.
        /// </summary>
        public LinuxPublishFactAttribute(bool window = false)
        {
            if (!OperatingSystem.IsLinux()) Skip = "the release builds are made and run on Linux";
            else if (!GameProcess.OnPath("tar") || !GameProcess.OnPath("bash")) Skip = "tar and bash are needed (apt-get install -y tar bash)";
            else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "no display (DISPLAY is unset): run under xvfb-run, as scripts/test.sh does";
        }
    }

    /// <summary>The archives, each published the first time a test asks for it, into a scratch folder kept for the class.</summary>
    public sealed class Builds : IDisposable
    {
        readonly Scratch work = new();
        /// <summary>
        /// Maps a platform name to its finished archive. An entry is written after the script has
        /// succeeded and the file was found, so a failed publish is tried again by the next test
        /// that asks.
        /// </summary>
        readonly Dictionary<string, string> archives = new();

        /// <summary>
        /// Trimmed because the text goes into the archive's file name and is compared with what the
        /// game reports, where a trailing newline would break the match.
        /// </summary>
        public string Version { get; } = File.ReadAllText(Path.Combine(GameProcess.SolutionFolder(), "VERSION")).Trim();

        public string Archive(string rid)
        {
            // Held for the whole publish, so two callers cannot build into the same dist folder at
            // once; the second waits and then finds the entry.
            lock (archives)
            {
                if (archives.TryGetValue(rid, out var made)) return made;
                string root = GameProcess.SolutionFolder(), dist = Path.Combine(work.Path, "dist");
                var (status, output, errors) = Run("bash", [Path.Combine(root, "scripts", "publish.sh"), "--out", dist, rid], root, null, PublishPatience);
                Assert.True(status == 0, $"publish.sh {rid} failed (status {status}); a first publish needs the runtime packs from NuGet:\n{output}{errors}");
                // The name has to match what the script writes: "win-x64" gives a name ending in
                // "-win-x64.zip", and "linux-x64" one ending in "-linux-x64.tar.gz".
                string archive = Path.Combine(dist, $"sugarworks-{Version}-{rid}" + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
                Assert.True(File.Exists(archive), $"no {Path.GetFileName(archive)} in {dist}: {output}");
                return archives[rid] = archive;
            }
        }

        public void Dispose() => work.Dispose();
    }

    [LinuxPublishFact]
    public void TheLinuxArchive_RunsOnItsOwn_InstallsOnlyWhatItShips_StartsFromTheMenuWithASpaceInHome_AndUninstalls()
    {
        using var work = new Scratch();
        string game = Unpack(builds.Archive("linux-x64"), work.Path);
        var files = FilesUnder(game);
        var shipped = new HashSet<string>(["sugarworks", "libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "sugarworks.desktop", "install.sh", "uninstall.sh",
            .. Documents, .. IconSizes.Select(s => $"icons/sugarworks-{s}.png")]);
        // Comparing the two sorted lists fails on an extra file as well as on a missing one, so
        // nothing can slip into the archive unnoticed.
        Assert.Equal(shipped.Order(), files.Order());
        foreach (var f in new[] { "sugarworks", "install.sh", "uninstall.sh" })
            Assert.True(OperatingSystem.IsLinux() && (File.GetUnixFileMode(Path.Combine(game, f)) & UnixFileMode.UserExecute) != 0, $"{f} is not executable");
        Assert.Contains("StartupWMClass=Sugarworks", File.ReadAllText(Path.Combine(game, "sugarworks.desktop")));
        AssertEveryComponentIsNamed(game, Path.Combine(game, "sugarworks"));

        // No dotnet to be found: an empty search path, no runtime folder named, a home of its own (with a space).
        string home = Path.Combine(work.Path, "home with space");
        Directory.CreateDirectory(home);
        // Run removes a variable whose value is null, so a DOTNET_ROOT or XDG_DATA_HOME set on the
        // developer's machine cannot leak in. Without XDG_DATA_HOME the saves are expected under
        // the home folder's .local/share. PATH names a folder that this test does not create.
        var bare = new Dictionary<string, string?> { ["PATH"] = Path.Combine(work.Path, "empty-bin"), ["DOTNET_ROOT"] = null, ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var (versionStatus, versionOutput, _) = Run(Path.Combine(game, "sugarworks"), ["--version"], game, bare, TimeSpan.FromMinutes(1));
        Assert.Equal(0, versionStatus);
        Assert.Equal($"Sugarworks {builds.Version}", versionOutput.Trim());
        // With "--report -" the report arrives on standard output, which must therefore parse as
        // JSON. One headless second is 60 frames; the half second run after installing gives 30.
        var (status, output, errors) = Run(Path.Combine(game, "sugarworks"), ["--headless", "--seconds", "1", "--report", "-"], game, bare, TimeSpan.FromMinutes(2));
        Assert.True(status == 0, errors);
        using (var report = JsonDocument.Parse(output))
        {
            Assert.Equal(60, report.RootElement.GetProperty("frames").GetInt64());
            Assert.Equal(builds.Version, report.RootElement.GetProperty("version").GetString());
        }
        string saves = Path.Combine(home, ".local", "share", "sugarworks");
        Assert.True(File.Exists(Path.Combine(saves, "settings.json")), "the game kept nothing in its data folder");

        // The folder also holds what a player left there: a balance run's output and a note. Neither is installed.
        Directory.CreateDirectory(Path.Combine(game, "balance", "runs"));
        File.WriteAllText(Path.Combine(game, "balance", "summary.md"), "a balance run");
        File.WriteAllText(Path.Combine(game, "notes.txt"), "mine");
        // Unlike the bare environment, this one leaves PATH as inherited, since the install and
        // uninstall scripts need the system's commands.
        var withTools = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var (installStatus, installOutput, installErrors) = Run("sh", [Path.Combine(game, "install.sh")], work.Path, withTools, TimeSpan.FromMinutes(1));
        Assert.True(installStatus == 0, installOutput + installErrors);
        string installed = Path.Combine(home, ".local", "opt", "sugarworks");
        // The expected names are written in ordinal order, capitals before lower case, so the
        // actual list must be sorted by the same comparer. The install script, the icons and the
        // menu entry are absent from this folder, as are the two files the player left.
        Assert.Equal(new[] { "CHANGELOG.md", "LICENSE", "README.txt", "THIRD-PARTY-NOTICES.md", "libHarfBuzzSharp.so", "libSkiaSharp.so", "libraylib.so", "sugarworks", "uninstall.sh" },
            FilesUnder(installed).Order(StringComparer.Ordinal));

        string data = Path.Combine(home, ".local", "share");
        string entry = File.ReadAllText(Path.Combine(data, "applications", "sugarworks.desktop"));
        // Single also fails the test when the entry has no Exec line or more than one.
        string exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.StartsWith("\"", exec, StringComparison.Ordinal);
        string program = DesktopEntryProgram(exec);
        // Proves that the space in the home folder's name survived the quoting; the next check
        // then needs the decoded path to exist as a file.
        Assert.Contains(" ", program, StringComparison.Ordinal);
        Assert.True(File.Exists(program), $"the menu entry runs {program}, which is not there");
        foreach (int size in IconSizes)
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "sugarworks.png")), $"no {size} px icon installed");
        // Runs the installed command with the bare environment again, so the installed game also
        // has to start without finding .NET on the search path.
        var (installedStatus, installedOutput, installedErrors) = Run(Path.Combine(home, ".local", "bin", "sugarworks"), ["--headless", "--seconds", "0.5", "--report", "-"], work.Path, bare, TimeSpan.FromMinutes(2));
        Assert.True(installedStatus == 0, installedErrors);
        using (var installedReport = JsonDocument.Parse(installedOutput))
            Assert.Equal(30, installedReport.RootElement.GetProperty("frames").GetInt64());

        // Uninstalling takes all of it away, says where the saves are, and keeps them.
        var (removeStatus, removeOutput, removeErrors) = Run("sh", [Path.Combine(installed, "uninstall.sh")], work.Path, withTools, TimeSpan.FromMinutes(1));
        Assert.True(removeStatus == 0, removeOutput + removeErrors);
        Assert.Contains(saves, removeOutput, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(saves, "settings.json")), "uninstalling removed the saves");
        // Everything in the home folder except the saves must be gone. The list holds files, so an
        // empty folder left behind does not count.
        var left = FilesUnder(home).Where(f => !f.StartsWith(".local/share/sugarworks/", StringComparison.Ordinal)).ToList();
        Assert.True(left.Count == 0, "left behind: " + string.Join(", ", left));
        Assert.False(Directory.Exists(installed) || File.Exists(installed), "the game's link is still there");
    }

    [LinuxPublishFact(window: true)]
    public void InstallingTwiceWhileTheGamePlays_LeavesItPlayingUntilItEndsWell_AndTheNextInstallTidiesItsCopy()
    {
        using var work = new Scratch();
        string game = Unpack(builds.Archive("linux-x64"), work.Path);
        string home = Path.Combine(work.Path, "home");
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        Assert.Equal(0, Run("sh", [Path.Combine(game, "install.sh")], work.Path, env, TimeSpan.FromMinutes(1)).Status);
        string link = Path.Combine(home, ".local", "opt", "sugarworks");
        // The installed path is a link to a separate copy of the game. Its first target is kept to
        // tell later which copy the running game started from.
        string first = new DirectoryInfo(link).LinkTarget!;

        string live = Path.Combine(work.Path, "live.json");
        // Started directly rather than through Run, which would wait for the game to end; here it
        // has to stay alive during the installs. The 120 seconds end it even if the test stops
        // early.
        var start = new ProcessStartInfo(Path.Combine(home, ".local", "bin", "sugarworks")) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--seconds", "120", "--no-audio", "--data-dir", Path.Combine(work.Path, "data") }) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment[LiveStatus.Variable] = live;
        using var playing = Process.Start(start)!;
        // Both streams are drained from the start, because a game that filled an unread pipe would
        // block. Reading errors.Result waits until the stream closes, so the messages below touch
        // it after checking that the game has exited.
        var errors = playing.StandardError.ReadToEndAsync();
        _ = playing.StandardOutput.ReadToEndAsync();
        // The live file's appearance is the sign that the game is up. The loop gives up after 60
        // seconds, or at once if the game exits.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(live) && !playing.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Assert.True(File.Exists(live), "the game never showed a frame: " + (playing.HasExited ? errors.Result : "still starting"));

        // Two reinstalls make three copies in turn: the one being played, one in between and the
        // current one. The check of the copies folder below relies on that middle one.
        for (int i = 0; i < 2; i++)
        {
            var (status, output, installErrors) = Run("sh", [Path.Combine(game, "install.sh")], work.Path, env, TimeSpan.FromMinutes(1));
            Assert.True(status == 0, output + installErrors);
        }
        Assert.False(playing.HasExited, "the game ended while it was being reinstalled: " + (playing.HasExited ? errors.Result : ""));
        // Uninstalling now would take the file the game reads itself from: it asks to close the game first, touching nothing.
        var (removeStatus, _, removeErrors) = Run("sh", [Path.Combine(link, "uninstall.sh")], work.Path, env, TimeSpan.FromMinutes(1));
        // A refusal must give status 1 and leave the installed command in place.
        Assert.Equal(1, removeStatus);
        Assert.Contains("close it", removeErrors, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(home, ".local", "bin", "sugarworks")), "the refused uninstall removed the command");
        // It goes on drawing from the files it started with, then ends well when asked to.
        long frames = LiveFrames(live);
        // The stopwatch is restarted so that the startup wait does not use up these 60 seconds.
        // Thirty further frames show that the game still draws after its link was moved.
        waited.Restart();
        while (LiveFrames(live) < frames + 30 && !playing.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Assert.True(LiveFrames(live) >= frames + 30, "the game stopped drawing after the reinstall: " + (playing.HasExited ? errors.Result : "no new frames"));
        // TERM asks the process to end, unlike a forced kill, so the exit code checked below tells
        // whether the game closed down properly.
        Process.Start("kill", ["-TERM", playing.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(playing.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not end");
        Assert.True(playing.ExitCode == 0, $"the game ended with {playing.ExitCode}: {errors.Result}");
        string current = new DirectoryInfo(link).LinkTarget!;
        Assert.NotEqual(first, current);
        // The copy the game ran from stayed while it ran; the copy between went; the next install takes the first.
        string copies = Path.Combine(home, ".local", "opt", "sugarworks.d");
        // Of the three copies made so far, the first and the current must remain and the middle
        // one must be gone.
        Assert.Equal(new[] { Path.GetFileName(first), Path.GetFileName(current) }.Order(StringComparer.Ordinal),
            Directory.GetDirectories(copies).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The game has ended by now, so nothing holds the first copy and this install must leave a
        // single folder.
        Assert.Equal(0, Run("sh", [Path.Combine(game, "install.sh")], work.Path, env, TimeSpan.FromMinutes(1)).Status);
        Assert.Single(Directory.GetDirectories(copies));
    }

    [LinuxPublishFact]
    public void TheWindowsArchive_HoldsAWindowProgramWithItsIconAndVersionDetails_AndNamesEveryComponent()
    {
        using var work = new Scratch();
        // The zip is extracted straight into the scratch folder, so this path exists only if the
        // archive carries its own top folder named sugarworks.
        string game = Path.Combine(work.Path, "sugarworks");
        ZipFile.ExtractToDirectory(builds.Archive("win-x64"), work.Path);
        Assert.Equal(new HashSet<string>(["sugarworks.exe", "raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", .. Documents]).Order(), FilesUnder(game).Order());
        // The Windows readme must contain Windows line endings.
        Assert.Contains("\r\n", File.ReadAllText(Path.Combine(game, "README.txt")), StringComparison.Ordinal);

        var exe = new PeFile(Path.Combine(game, "sugarworks.exe"));
        Assert.Equal(Subsystem.WindowsGui, exe.Subsystem);
        // Exactly one icon group may exist, and it must hold each listed size once and no others;
        // their order inside the program does not matter.
        var icons = Assert.Single(exe.IconGroups);
        Assert.Equal(IconSizes, icons.Order());
        Assert.Equal("Sugarworks", exe.VersionString("ProductName"));
        Assert.Equal("Sugarworks", exe.VersionString("CompanyName"));
        Assert.Equal("Sugarworks", exe.VersionString("FileDescription"));
        Assert.Equal(builds.Version, exe.VersionString("ProductVersion"));
        // A prefix match, because the file version may carry more after the release version.
        Assert.StartsWith(builds.Version, exe.VersionString("FileVersion"), StringComparison.Ordinal);
        Assert.Contains("Sugarworks developers", exe.VersionString("LegalCopyright"), StringComparison.Ordinal);

        AssertEveryComponentIsNamed(game, Path.Combine(game, "sugarworks.exe"));
    }

    /// <summary>Every native library beside the game and every package inside it has its entry in the notices.</summary>
    static void AssertEveryComponentIsNamed(string game, string executable)
    {
        string notices = File.ReadAllText(Path.Combine(game, "THIRD-PARTY-NOTICES.md"));
        // The native libraries' own notices are put in word for word when the archive is made.
        Assert.DoesNotContain("<!-- native-asset notices -->", notices, StringComparison.Ordinal);
        Assert.Contains("SkiaSharp and HarfBuzzSharp incorporate third party material", notices, StringComparison.Ordinal);
        // The name must stand in backticks in the notices, so a mention in running text does not
        // count as an entry.
        foreach (var library in FilesUnder(game).Where(f => f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".dll", StringComparison.Ordinal)))
            Assert.True(notices.Contains($"`{library}`", StringComparison.Ordinal), $"{library} ships without its entry in THIRD-PARTY-NOTICES.md");
        var libraries = SingleFileBundle.Libraries(executable);
        // Guards the loop below: if the bundle were read as an empty list, the loop would pass
        // without checking anything.
        Assert.Contains(libraries, l => l.Key.StartsWith("Raylib-cs/", StringComparison.Ordinal));
        foreach (var (name, type) in libraries)
        {
            // Keys have the form name/version, so "Raylib-cs/" followed by a version becomes
            // "Raylib-cs".
            string package = name.Split('/')[0];
            if (type is "project" or "reference" && package.StartsWith("Sugarworks", StringComparison.Ordinal)) continue; // the game's own
            // Runtime packs are all looked up under the one name Microsoft.NETCore.App. Other
            // packages keep their own name, cut before ".NativeAssets" if that occurs:
            // "SkiaSharp.NativeAssets.Linux" is looked up as "SkiaSharp".
            string named = type == "runtimepack" ? "Microsoft.NETCore.App" : package;
            // A package of native parts is named by its family ("SkiaSharp's native assets").
            string family = named.Contains(".NativeAssets", StringComparison.Ordinal) ? named[..named.IndexOf(".NativeAssets", StringComparison.Ordinal)] : named;
            Assert.True(notices.Contains(family, StringComparison.Ordinal), $"the package {name} ships inside the game without its entry in THIRD-PARTY-NOTICES.md");
        }
    }

    /// <summary>The frames the window's live status file counts, or −1 while it is being rewritten.</summary>
    static long LiveFrames(string live)
    {
        // A missing or locked file raises IOException and a half-written one JsonException. Both
        // become −1, which a polling caller sees as too few frames and so reads again. Other
        // exceptions still fail the test.
        try
        {
            using var status = JsonDocument.Parse(File.ReadAllText(live));
            return status.RootElement.GetProperty("frames").GetInt64();
        }
        catch (Exception e) when (e is IOException or JsonException) { return -1; }
    }

    /// <summary>The program a desktop entry's quoted Exec value runs: its string escapes undone, then its quoting.</summary>
    static string DesktopEntryProgram(string exec)
    {
        // Undoes the first of two layers of escaping by turning each pair of backslashes into one.
        // For example, "/a\\$b" in quotes becomes "/a\$b", and the loop below then turns that into
        // /a$b.
        string value = exec.Replace(@"\\", "\u0001", StringComparison.Ordinal).Replace("\u0001", @"\", StringComparison.Ordinal);
        Assert.True(value.Length >= 2 && value[0] == '"' && value[^1] == '"', $"Exec is not one quoted program: {exec}");
        var program = new System.Text.StringBuilder();
        // Runs between the outer quotes and leaves them out of the result.
        for (int i = 1; i < value.Length - 1; i++)
        {
            // Skips the backslash so that the character after it is taken literally. The bound
            // keeps the skip from landing on the closing quote.
            if (value[i] == '\\' && i + 2 < value.Length) i++;
            program.Append(value[i]);
        }
        // In an Exec value a literal percent sign is written twice, so this comes last, once the
        // quoting is gone.
        return program.ToString().Replace("%%", "%", StringComparison.Ordinal);
    }

    static string Unpack(string archive, string into)
    {
        // The folder must exist before tar runs, because it is both the -C target and the working
        // directory. The returned path is the archive's own top folder inside it.
        string unpacked = Path.Combine(into, "unpacked");
        Directory.CreateDirectory(unpacked);
        var (status, _, errors) = Run("tar", ["-xzf", archive, "-C", unpacked], unpacked, null, TimeSpan.FromMinutes(2));
        Assert.True(status == 0, errors);
        return Path.Combine(unpacked, "sugarworks");
    }

    /// <summary>Every file under a folder, by its path from there with / between names; links to files count as files, links to folders are followed.</summary>
    static List<string> FilesUnder(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).ToList();

    /// <summary>
    /// Runs a program to its end and returns its exit status with everything it wrote; a non-zero
    /// status is left for the caller to judge. The environment is inherited, then changed by the
    /// entries given: null removes a variable, other values replace it.
    /// </summary>
    static (int Status, string Output, string Errors) Run(string program, string[] arguments, string folder, IDictionary<string, string?>? environment, TimeSpan patience)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Arguments are passed as a list, so a path with a space needs no quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        // Both reads begin before the wait. If one stream were left unread, a program writing a
        // lot to it would fill the pipe and not exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(patience))
        {
            // Takes the whole process tree, since a script's child processes would otherwise go on
            // running and writing into the scratch folder.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {patience.TotalMinutes} minutes");
        }
        p.WaitForExit();
        // Each Result blocks until its stream has closed, so the returned text is complete.
        return (p.ExitCode, output.Result, errors.Result);
    }


    sealed class Scratch : IDisposable
    {
        /// <summary>
        /// A newly created folder with a unique name, so tests and repeated runs do not share
        /// files.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("sugarworks-publish-").FullName;

        public void Dispose()
        {
            // An IOException while deleting is ignored, so a file still in use leaves a folder
            // behind rather than failing a test that passed.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
