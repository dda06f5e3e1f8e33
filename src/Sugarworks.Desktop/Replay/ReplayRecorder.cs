using Sugarworks.Platform;
using static Sugarworks.Desktop.Replay.ReplayFile;

namespace Sugarworks.Desktop.Replay;

/// <summary>
/// Writes a session's outside inputs to a replay file as they reach the game; closed at the end of
/// the session. The disk failing (full, gone, refusing) stops the recording with one line on the
/// error stream; the session goes on as it would unrecorded.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    readonly BinaryWriter writer;
    readonly string path;
    readonly TextWriter errors;
    InputFrame last;
    FrameBits lastFlags;
    bool first = true, closed;

    public ReplayRecorder(string path, Header header, TextWriter? errors = null)
    {
        this.path = path;
        this.errors = errors ?? Console.Error;
        writer = new BinaryWriter(OpenWrite(path), ReplayFile.Text);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(header.Seed);
        writer.Write((byte)((header.Autopilot ? 1 : 0) | (header.Demo ? 2 : 0)));
        writer.Write(header.AutopilotProfile);
        writer.Write(header.StartingSave.Length);
        writer.Write(header.StartingSave);
        writer.Write(header.DeclaredFrames);
    }

    /// <summary>The recording stopped because the disk failed; what was written stays, without its end.</summary>
    public bool Failed { get; private set; }

    bool Off => closed || Failed;

    void Fail(Exception e)
    {
        Failed = true;
        errors.WriteLine($"sugarworks: the recording to '{path}' stopped: {e.Message}; the game goes on unrecorded");
        try
        {
            writer.Dispose();
        }
        catch (Exception again) when (IsDiskFailure(again) || again is ObjectDisposedException)
        {
            // What the compressor still held cannot reach the disk either.
        }
    }

    /// <summary>Opens a replay file for writing, or says why it cannot and returns null (the session goes on unrecorded).</summary>
    public static ReplayRecorder? TryOpen(string path, Header header, TextWriter errors)
    {
        try
        {
            return new ReplayRecorder(path, header, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"sugarworks: cannot record to '{path}': {e.Message}; this session is not recorded");
            return null;
        }
    }

    /// <summary>The starting save of a data folder: its settings file, or nothing when there is none.</summary>
    public static byte[] StartingSave(string dataDir)
    {
        var path = Path.Combine(dataDir, FileSettingsStore.FileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
    }

    public int Frames { get; private set; }

    /// <summary>Notes the input the game is about to step with, and the ad service's readiness it may ask about.</summary>
    public void Frame(in InputFrame frame, IAdService ads)
    {
        if (Off) return;
        var flags = FlagsOf(frame, ads);
        ushort width = ScreenSide(frame.ScreenWidth), height = ScreenSide(frame.ScreenHeight);
        var changed = Changed.None;
        if (first || flags != lastFlags) changed |= Changed.Flags;
        if (first || frame.Pointer != last.Pointer) changed |= Changed.Pointer;
        if (first || width != ScreenSide(last.ScreenWidth) || height != ScreenSide(last.ScreenHeight)) changed |= Changed.Screen;
        if (first || frame.Stick != last.Stick) changed |= Changed.Stick;
        if (first || frame.Zoom != last.Zoom) changed |= Changed.Zoom;
        try
        {
            writer.Write((byte)Kind.Frame);
            writer.Write(frame.Seconds);
            writer.Write((byte)changed);
            if ((changed & Changed.Flags) != 0) writer.Write((byte)flags);
            if ((changed & Changed.Pointer) != 0) { writer.Write(frame.Pointer.X); writer.Write(frame.Pointer.Y); }
            if ((changed & Changed.Screen) != 0) { writer.Write(width); writer.Write(height); }
            if ((changed & Changed.Stick) != 0) { writer.Write(frame.Stick.X); writer.Write(frame.Stick.Y); }
            if ((changed & Changed.Zoom) != 0) writer.Write(frame.Zoom);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            Fail(e);
            return;
        }
        last = frame;
        lastFlags = flags;
        first = false;
        Frames++;
    }

    /// <summary>Notes a click the front end gives a button of the scene, before it is given.</summary>
    public void Click(Scene scene, Button button)
    {
        if (Off) return;
        int index = ReplayButtons.IndexOf(scene, button);
        if (index < 0) return;
        Record(Kind.Click, index, 4);
    }

    public void Pause(bool paused) => Record(Kind.Pause, paused ? 1 : 0, 1);

    public void Restart() => Record(Kind.Restart, 0, 0);

    public void Ad(AdEvent e) => Record(Kind.Ad, (int)e, 1);

    /// <summary>A record of a kind and a value of <paramref name="bytes"/> bytes (0, 1 or 4).</summary>
    void Record(Kind kind, int value, int bytes)
    {
        if (Off) return;
        try
        {
            writer.Write((byte)kind);
            if (bytes == 1) writer.Write((byte)value);
            else if (bytes == 4) writer.Write(value);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            Fail(e);
        }
    }

    /// <summary>Ends the file; a session that stops in any way leaves a whole replay behind, unless the disk failed it.</summary>
    public void Dispose()
    {
        if (Off) return;
        closed = true;
        try
        {
            writer.Write((byte)Kind.End);
            writer.Dispose();
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            Fail(e);
        }
    }

    static bool IsDiskFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
