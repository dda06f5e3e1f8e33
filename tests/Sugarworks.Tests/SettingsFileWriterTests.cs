using Sugarworks.Platform;

namespace Sugarworks.Tests;

/// <summary>The thread that writes the settings file: the frame hands it texts without allocating once they have reached their size.</summary>
public class SettingsFileWriterTests
{
    [Fact]
    public void A_text_as_long_as_the_last_one_is_handed_over_without_allocating_whichever_buffer_the_frame_holds()
    {
        using var dir = new TempFolder();
        using var writer = new SettingsFileWriter(Path.Combine(dir.Path, "settings.json"));
        var shortText = new byte[1000];
        var longText = new byte[10_000];
        Array.Fill(longText, (byte)'x');
        for (int i = 0; i < 3; i++)
        {
            writer.Submit(shortText);
            writer.WaitUntilIdle();
        }
        // The save grows past the first room: the frame's buffer grows now, once.
        writer.Submit(longText);
        writer.WaitUntilIdle();
        // The writer has swapped buffers since: the frame now holds the other one, which must have room too.
        long bytes = Allocations.Of(() => writer.Submit(longText));
        Assert.True(bytes < longText.Length, $"{bytes} bytes allocated handing over a text as long as the last");
        writer.WaitUntilIdle();
        Assert.Equal(longText, File.ReadAllBytes(Path.Combine(dir.Path, "settings.json")));
    }
}

public class SettingsThroughLinksTests
{
    [Fact]
    public void ASettingsFileThatIsALink_IsWrittenThroughToItsTarget_AndStaysALink()
    {
        if (OperatingSystem.IsWindows()) return; // links there need rights a player seldom has
        using var dir = new TempFolder();
        string elsewhere = Directory.CreateDirectory(dir.File("synced")).FullName;
        string target = Path.Combine(elsewhere, "real-settings.json");
        File.WriteAllText(target, "{\"coins\":1}");
        string data = Directory.CreateDirectory(dir.File("data")).FullName;
        string link = Path.Combine(data, FileSettingsStore.FileName);
        File.CreateSymbolicLink(link, target);

        using (var store = FileSettingsStore.Open(data))
        {
            Assert.Equal(1, store.GetInt("coins"));
            store.SetInt("coins", 7);
        }

        Assert.Equal(target, new FileInfo(link).ResolveLinkTarget(returnFinalTarget: true)?.FullName);
        Assert.Equal(7, FileSettingsStore.Open(data).GetInt("coins"));
        Assert.Contains("\"coins\": 7", File.ReadAllText(target));
        // The temporary file went beside the target and is gone.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}
