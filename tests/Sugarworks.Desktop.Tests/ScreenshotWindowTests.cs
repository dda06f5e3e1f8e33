/*
 * Plays the game in a real window with a screenshot asked for at the end, once with the target
 * folder removed mid-run and once undisturbed, then checks exit code, errors and files.
 */
namespace Sugarworks.Desktop.Tests;

/// <summary>The window's last picture: written whole into a place checked at start, or a failure that says why and leaves nothing.</summary>
[Collection(WindowCollection.Name)]
public class ScreenshotWindowTests
{
    [WindowFact]
    public void AScreenshotWhoseFolderWentAwayDuringTheRunExits1_SayingWhy_AndLeavesNoFile()
    {
        string folder = Directory.CreateTempSubdirectory("sugarworks-shots-").FullName;
        string shot = Path.Combine(folder, "shot.png");
        using var game = new GameProcess(["--no-audio", "--seconds", "3", "--screenshot", shot]);
        // The folder has to outlast the start, where the place is checked; deleting it sooner
        // would test that check instead.
        game.WaitForGameRunning();
        Directory.Delete(folder, recursive: true);

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains($"could not write the screenshot to {shot}", game.Errors, StringComparison.Ordinal);
        // Passes if the folder is still gone or was remade empty; the existence test comes first
        // because listing a missing folder throws.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(), "something was left where the picture was to go");
    }

    [WindowFact]
    public void AScreenshotIsWrittenWhole_WithNothingElseBesideIt()
    {
        using var game = new GameProcess(["--no-audio", "--seconds", "1", "--screenshot", GameProcess.Shot]);
        Assert.Equal(0, game.WaitForExit());
        var picture = PngImage.Load(game.Path("shot.png"));
        Assert.True(picture.Width > 0 && picture.Height > 0);
        Assert.Empty(Directory.GetFiles(game.Folder, "*.writing-*"));
        Assert.Empty(Directory.GetFiles(game.Folder, ".*"));
    }
}
