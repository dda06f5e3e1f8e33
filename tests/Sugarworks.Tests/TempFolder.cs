namespace Sugarworks.Tests;

/// <summary>A fresh folder under the system temp folder, removed when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() : this(System.IO.Path.GetTempPath()) { }

    TempFolder(string under)
    {
        Path = System.IO.Path.Combine(under, "sugarworks-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// A folder in memory where the system has one (/dev/shm), for tests that write thousands of
    /// files: what they check is the same, and a flush to disk there costs nothing on a busy machine.
    /// </summary>
    public static TempFolder InMemory() =>
        OperatingSystem.IsLinux() && Directory.Exists("/dev/shm") ? new TempFolder("/dev/shm") : new TempFolder();

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
