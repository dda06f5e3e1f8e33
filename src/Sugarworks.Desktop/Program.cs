namespace Sugarworks.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"sugarworks: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (!options.Headless) return WindowHost.Run(options);
        Console.Error.WriteLine("sugarworks: the hosts are not written yet");
        return 1;
    }
}
