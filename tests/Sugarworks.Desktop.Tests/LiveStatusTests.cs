/*
 * Draws two frames through LiveStatus into a file in a temporary folder and reads the JSON back,
 * checking that the file holds the second frame's values while the frame count runs on.
 */
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

public class LiveStatusTests
{
    [Fact]
    public void Each_frame_replaces_the_file_whole_with_the_latest_count_clock_and_pause()
    {
        var folder = Directory.CreateTempSubdirectory("sugarworks-live-").FullName;
        try
        {
            string path = Path.Combine(folder, "live.json");
            var input = new InputStats();
            using (var live = new LiveStatus(path))
            {
                Assert.True(live.IsOn);
                // A long clock first, then a short one: the shorter text must not keep the longer one's tail.
                live.FrameDrawn(12345.6789, paused: false, input);
                live.FrameDrawn(0.5, paused: true, input);
                // Read while live is still open, as a watcher of a running game would, so the file
                // must be complete after FrameDrawn and not only after Dispose.
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var root = doc.RootElement;
                Assert.Equal(2, root.GetProperty("frames").GetInt64());
                Assert.Equal(0.5, root.GetProperty("gameSeconds").GetDouble());
                Assert.True(root.GetProperty("paused").GetBoolean());
                Assert.Equal(0, root.GetProperty("pointerDowns").GetInt32());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
