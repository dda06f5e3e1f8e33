/*
 * Builds the Linux release with the publish script, unpacks it and runs it as a player would,
 * first from its folder and then through its installer. One long test does this in order, each
 * step using what the last one left in a scratch folder that is deleted at the end. Run starts
 * every outside program and hands back its status and both output streams, which the assertions
 * use as failure messages.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>
/// The release build a player downloads: made by scripts/publish.sh, unpacked into a folder of
/// its own and run there with no .NET on the search path, as on a machine that never had the SDK.
/// </summary>
public class PublishTests
{
    /// <summary>
    /// Far longer than the other limits, since a first publish may also have to download packages.
    /// </summary>
    static readonly TimeSpan PublishPatience = TimeSpan.FromMinutes(10);

    /// <summary>Runs where the Linux build can be made and unpacked: on Linux, with bash and tar.</summary>
    public sealed class LinuxPublishFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip makes xunit report the test as skipped, with this reason, instead of
        /// running it. The tools are only looked for once the system is known to be Linux.
        /// </summary>
        public LinuxPublishFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the Linux release build is made and run on Linux";
            else if (!GameProcess.OnPath("tar") || !GameProcess.OnPath("bash")) Skip = "tar and bash are needed (apt-get install -y tar bash)";
        }
    }

    [LinuxPublishFact]
    public void TheLinuxArchiveRunsOnItsOwn_WithNoDotnetOnThePath()
    {
        string root = SolutionFolder();
        using var work = new Scratch();
        string dist = Path.Combine(work.Path, "dist");

        // The null environment leaves the inherited one untouched, so the build can still find the
        // SDK that the game is later denied.
        var (publishStatus, publishOut, publishErrors) = Run("bash", [Path.Combine(root, "scripts", "publish.sh"), "--out", dist, "linux-x64"], root, null, PublishPatience);
        string publishOutput = publishOut + publishErrors;
        Assert.True(publishStatus == 0, $"publish.sh failed (status {publishStatus}); a first publish needs the runtime packs from NuGet:\n{publishOutput}");
        string archive = Path.Combine(dist, "sugarworks-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), "no archive: " + publishOutput);

        string unpacked = Path.Combine(work.Path, "unpacked");
        Directory.CreateDirectory(unpacked);
        var (tarStatus, _, tarOutput) = Run("tar", ["-xzf", archive, "-C", unpacked], unpacked, null, TimeSpan.FromMinutes(2));
        Assert.True(tarStatus == 0, tarOutput);
        string game = Path.Combine(unpacked, "sugarworks");
        var files = Directory.GetFiles(game).Select(f => Path.GetFileName(f)!).ToList();
        // Superset takes the required names first and allows extras; the next check limits what
        // those extras may be.
        Assert.Superset(new HashSet<string> { "libraylib.so", "sugarworks", "sugarworks.desktop", "sugarworks.png", "install.sh" }, files.ToHashSet());
        // Beside those only native libraries: no debug files, no loose managed assemblies.
        Assert.All(files.Where(f => f is not ("sugarworks" or "sugarworks.desktop" or "sugarworks.png" or "install.sh")), f => Assert.EndsWith(".so", f, StringComparison.Ordinal));
        Assert.True(OperatingSystem.IsLinux() && (File.GetUnixFileMode(Path.Combine(game, "sugarworks")) & UnixFileMode.UserExecute) != 0, "the game is not executable");
        Assert.Contains("Exec=sugarworks", File.ReadAllText(Path.Combine(game, "sugarworks.desktop")));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(Path.Combine(game, "sugarworks.png"))[..4]);

        // No dotnet to be found: an empty search path, no runtime folder named, a home of its own.
        string home = Path.Combine(work.Path, "home");
        Directory.CreateDirectory(home);
        // A null value removes the variable. With XDG_DATA_HOME gone, the game's data is expected
        // under .local/share in the scratch home, which keeps the run away from the real user's
        // settings.
        var bare = new Dictionary<string, string?> { ["PATH"] = Path.Combine(work.Path, "empty-bin"), ["DOTNET_ROOT"] = null, ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        // The report goes to standard output, which must hold one JSON document and nothing else,
        // or the parse below throws.
        var (status, output, errors) = Run(Path.Combine(game, "sugarworks"), ["--headless", "--seconds", "1", "--report", "-"], game, bare, TimeSpan.FromMinutes(2));

        Assert.True(status == 0, errors);
        using var report = JsonDocument.Parse(output);
        // One second of play is 60 frames, so the half second asked for after installing must give
        // 30.
        Assert.Equal(60, report.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(1.0, report.RootElement.GetProperty("gameSeconds").GetDouble());
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "sugarworks", "settings.json")), "the game kept nothing in its data folder");

        // The installer (plain shell tools, so the system's path) puts it in the user's menu, with a command that runs from anywhere.
        var withTools = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        // Runs from the scratch root, not the game's folder, so the installer has to find its
        // files without help from the working directory.
        var (installStatus, installOutput, installErrors) = Run("sh", [Path.Combine(game, "install.sh")], work.Path, withTools, TimeSpan.FromMinutes(1));
        Assert.True(installStatus == 0, installOutput + installErrors);
        string entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "sugarworks.desktop"));
        // Single fails the test unless there is exactly one Exec line. The whole rest of that line
        // is then used as a file path, so the entry must carry no arguments.
        string exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.True(File.Exists(exec), $"the menu entry runs {exec}, which is not there");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "128x128", "apps", "sugarworks.png")));
        // Back to the environment with the empty search path, and started outside the game's
        // folder, to show that the installed command needs neither.
        var (installedStatus, installedOutput, installedErrors) = Run(Path.Combine(home, ".local", "bin", "sugarworks"), ["--headless", "--seconds", "0.5", "--report", "-"], work.Path, bare, TimeSpan.FromMinutes(2));
        Assert.True(installedStatus == 0, installedErrors);
        using var installedReport = JsonDocument.Parse(installedOutput);
        Assert.Equal(30, installedReport.RootElement.GetProperty("frames").GetInt64());
    }

    /// <summary>
    /// Runs a program to its end, or throws TimeoutException once patience is spent. Entries in
    /// environment are laid over the inherited variables, and a null value removes one. A non-zero
    /// status is returned, not thrown, so callers must check it.
    /// </summary>
    static (int Status, string Output, string Errors) Run(string program, string[] arguments, string folder, IDictionary<string, string?>? environment, TimeSpan patience)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        // Both streams are read while the program runs; waiting first could hang for ever once a
        // full pipe blocked the child.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(patience))
        {
            // The whole tree is killed because a script's child processes could otherwise outlive
            // it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {patience.TotalMinutes} minutes");
        }
        p.WaitForExit();
        // Result blocks until each stream has closed, so the text is complete.
        return (p.ExitCode, output.Result, errors.Result);
    }

    static string SolutionFolder()
    {
        // Climbs from the test binaries' folder until one holds the solution file, so the test
        // does not depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sugarworks.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the solution folder was not found above " + AppContext.BaseDirectory);
    }

    sealed class Scratch : IDisposable
    {
        /// <summary>
        /// Inside this class the name hides System.IO.Path. The folder is created with the object
        /// and has a unique name, so runs do not collide.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("sugarworks-publish-").FullName;

        public void Dispose()
        {
            // A folder that cannot be deleted, for instance because a file is still in use, must
            // not fail a test that has passed.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
