using System.Buffers;
using System.Text.Json;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// For tests that drive the window: when <see cref="Variable"/> names a file, the window rewrites
/// it after every frame with the frames drawn, the game's clock, the pause and the input seen, so
/// a test waits for the game to take in each step instead of sleeping. Off (and free) otherwise;
/// on, it writes in place through one open file and allocates nothing per frame, so the frame's
/// own figures stay true. A reader may catch a write half done: it reads again.
/// </summary>
public sealed class LiveStatus : IDisposable
{
    public const string Variable = "SUGARWORKS_LIVE_STATUS";

    readonly FileStream? file;
    readonly ArrayBufferWriter<byte> buffer = new(256);
    readonly Utf8JsonWriter? json;
    long frames;

    public LiveStatus(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            json = new Utf8JsonWriter(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A test helper only: without its file the game plays on, and the test waiting on it times out and says so.
            file = null;
        }
    }

    public static LiveStatus FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable));

    public bool IsOn => file != null;

    /// <summary>Called once a frame after drawing; <paramref name="more"/> adds members of its own (the menus').</summary>
    public void FrameDrawn(double gameSeconds, bool paused, InputStats input, Action<Utf8JsonWriter>? more = null)
    {
        if (file == null || json == null) return;
        frames++;
        buffer.ResetWrittenCount();
        json.Reset(buffer);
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
        json.Flush();
        try
        {
            file.Position = 0;
            file.Write(buffer.WrittenSpan);
            file.SetLength(buffer.WrittenCount);
            file.Flush();
        }
        catch (IOException)
        {
            // As above: a full or vanished folder only leaves the waiting test without news.
        }
    }

    public void Dispose()
    {
        json?.Dispose();
        file?.Dispose();
    }
}
