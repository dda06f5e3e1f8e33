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
