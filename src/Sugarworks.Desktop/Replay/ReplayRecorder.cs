using Sugarworks.Platform;
using static Sugarworks.Desktop.Replay.ReplayFile;

namespace Sugarworks.Desktop.Replay;

/// <summary>Writes a session's outside inputs to a replay file as they reach the game; closed at the end of the session.</summary>
public sealed class ReplayRecorder : IDisposable
{
    readonly BinaryWriter writer;
    InputFrame last;
    FrameBits lastFlags;
    bool first = true, closed;

    public ReplayRecorder(string path, Header header)
    {
        writer = new BinaryWriter(OpenWrite(path), ReplayFile.Text);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(header.Seed);
        writer.Write((byte)((header.Autopilot ? 1 : 0) | (header.Demo ? 2 : 0)));
        writer.Write(header.AutopilotProfile);
        writer.Write(header.StartingSave.Length);
        writer.Write(header.StartingSave);
    }

    /// <summary>Opens a replay file for writing, or says why it cannot and returns null (the session goes on unrecorded).</summary>
    public static ReplayRecorder? TryOpen(string path, Header header, TextWriter errors)
    {
        try
        {
            return new ReplayRecorder(path, header);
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
        var flags = FlagsOf(frame, ads);
        ushort width = ScreenSide(frame.ScreenWidth), height = ScreenSide(frame.ScreenHeight);
        var changed = Changed.None;
        if (first || flags != lastFlags) changed |= Changed.Flags;
        if (first || frame.Pointer != last.Pointer) changed |= Changed.Pointer;
        if (first || width != ScreenSide(last.ScreenWidth) || height != ScreenSide(last.ScreenHeight)) changed |= Changed.Screen;
        if (first || frame.Stick != last.Stick) changed |= Changed.Stick;
        if (first || frame.Zoom != last.Zoom) changed |= Changed.Zoom;
        writer.Write((byte)Kind.Frame);
        writer.Write(frame.Seconds);
        writer.Write((byte)changed);
        if ((changed & Changed.Flags) != 0) writer.Write((byte)flags);
        if ((changed & Changed.Pointer) != 0) { writer.Write(frame.Pointer.X); writer.Write(frame.Pointer.Y); }
        if ((changed & Changed.Screen) != 0) { writer.Write(width); writer.Write(height); }
        if ((changed & Changed.Stick) != 0) { writer.Write(frame.Stick.X); writer.Write(frame.Stick.Y); }
        if ((changed & Changed.Zoom) != 0) writer.Write(frame.Zoom);
        last = frame;
        lastFlags = flags;
        first = false;
        Frames++;
    }

    /// <summary>Notes a click the front end gives a button of the scene, before it is given.</summary>
    public void Click(Scene scene, Button button)
    {
        int index = ReplayButtons.IndexOf(scene, button);
        if (index < 0) return;
        writer.Write((byte)Kind.Click);
        writer.Write(index);
    }

    public void Pause(bool paused)
    {
        writer.Write((byte)Kind.Pause);
        writer.Write(paused);
    }

    public void Restart() => writer.Write((byte)Kind.Restart);

    public void Ad(AdEvent e)
    {
        writer.Write((byte)Kind.Ad);
        writer.Write((byte)e);
    }

    /// <summary>Ends the file; a session that stops in any way leaves a whole replay behind.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        writer.Write((byte)Kind.End);
        writer.Dispose();
    }
}
