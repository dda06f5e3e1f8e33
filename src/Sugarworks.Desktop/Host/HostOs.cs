namespace Sugarworks.Desktop.Host;

/// <summary>The operating systems the game tells apart: what it checks, where it keeps saves and what remedies it names.</summary>
public enum HostOs
{
    Linux,
    Windows,
    /// <summary>Any other Unix: treated as Linux where a choice must be made, never told about Linux packages.</summary>
    OtherUnix,
}
