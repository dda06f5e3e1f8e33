namespace Sugarworks.Desktop.Host;

/// <summary>The operating system this process runs on, asked once; checks take it as a parameter so tests can name another.</summary>
public static class ThisHost
{
    public static HostOs Os { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsLinux() ? HostOs.Linux : HostOs.OtherUnix;
}
