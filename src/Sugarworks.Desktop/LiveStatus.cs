using System.Text.Json;

namespace Sugarworks.Desktop;

/// <summary>
/// For tests that drive the window: when <see cref="Variable"/> names a file, the window rewrites
/// it after every frame with the frames drawn, the game's clock, the pause and the input seen, so
/// a test waits for the game to take in each step instead of sleeping. Off (and free) otherwise.
/// </summary>
public sealed class LiveStatus
{
    public const string Variable = "SUGARWORKS_LIVE_STATUS";

    readonly string? path;
    readonly string? temporary;
    long frames;

    public LiveStatus(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        this.path = Path.GetFullPath(path);
        temporary = this.path + ".writing";
    }

    public static LiveStatus FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable));

    public bool IsOn => path != null;

    /// <summary>Called once a frame after drawing; the file is replaced whole, so a reader never sees half of it.</summary>
    public void FrameDrawn(double gameSeconds, bool paused, InputStats input, Action<Utf8JsonWriter>? more = null)
    {
        if (path == null) return;
        frames++;
        try
        {
            using (var file = File.Create(temporary!))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteNumber("frames", frames);
                json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 4));
                json.WriteBoolean("paused", paused);
                json.WriteNumber("pointerDowns", input.PointerDowns);
                json.WriteNumber("pointerX", Math.Round(input.LastPointer.X, 2));
                json.WriteNumber("pointerY", Math.Round(input.LastPointer.Y, 2));
                json.WriteNumber("stickFrames", input.StickFrames);
                more?.Invoke(json);
                json.WriteEndObject();
            }
            File.Move(temporary!, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A test helper only: a folder gone or full leaves the game playing; the test waiting on it times out and says so.
        }
    }
}
