namespace Sugarworks.Desktop;

/// <summary>The windowed game. Placeholder until the renderer lands: it says so and fails.</summary>
public static class WindowHost
{
    public static int Run(Options options)
    {
        Console.Error.WriteLine("sugarworks: window mode not available yet (run with --headless)");
        return 1;
    }
}
