using System.Reflection;

namespace Sugarworks.Desktop.Host;

/// <summary>The game's version, as the build stamped it from the VERSION file.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What the title bar, --version and the menu show.</summary>
    public static string Named => $"Sugarworks {Text}";
}
