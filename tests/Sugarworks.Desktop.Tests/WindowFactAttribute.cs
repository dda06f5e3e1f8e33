namespace Sugarworks.Desktop.Tests;

/// <summary>
/// A test that opens a real window: skipped, with the reason, when there is no display to open
/// it on (the test script runs these under xvfb-run), or when a tool it drives is missing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools) => Skip = SkipReason(tools);

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? SkipReason(string[] tools)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no display (DISPLAY is unset): run under xvfb-run -a -s \"-screen 0 1280x720x24\", as scripts/test.sh does";
        foreach (var tool in tools)
            if (!GameProcess.OnPath(tool)) return $"{tool} is not installed (apt-get install -y {tool})";
        return null;
    }
}
