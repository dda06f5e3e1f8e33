using Sugarworks.Desktop.Ui;

namespace Sugarworks.IconMaker;

/// <summary>Writes sugarworks.ico (every size) and sugarworks-N.png (one a size) into the folder named.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Sugarworks.IconMaker FOLDER");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        var images = GameIcon.Sizes.Select(size => (size, rgba: GameIcon.Paint(size))).ToList();
        foreach (var (size, rgba) in images)
            WriteWhole(Path.Combine(args[0], $"sugarworks-{size}.png"), PngFile.Encode(rgba, size, size));
        WriteWhole(Path.Combine(args[0], "sugarworks.ico"), IcoFile.Encode(images));
        return 0;
    }

    /// <summary>A file written beside its place and renamed: a build that stops half-way leaves no half icon.</summary>
    static void WriteWhole(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
