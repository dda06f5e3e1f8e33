using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Sugarworks.Desktop.Replay;

/// <summary>
/// The replay file: what a session's game read from outside, frame by frame, so another run can
/// feed it the same and end in the same state. A gzip stream of a header (magic, version, seed,
/// how the world was built, the starting save) and then records, ended by <see cref="Kind.End"/>.
/// A frame's record holds only the inputs that changed since the last one. docs/replays.md
/// describes the layout byte by byte.
/// </summary>
public static class ReplayFile
{
    public static readonly byte[] Magic = "SWRP"u8.ToArray();
    /// <summary>2 adds the declared number of frames after the starting save; version 1 files are still read.</summary>
    public const ushort FormatVersion = 2;
    public const ushort OldestVersion = 1;
    /// <summary>
    /// Most frames a replay may hold, whatever it declares: a day of play at 240 frames a second.
    /// A file is a few bytes a frame, so a small one could otherwise keep the machine busy for hours.
    /// </summary>
    public const long MaxFrames = 24L * 3600 * 240;
    /// <summary>Longest autopilot profile name a header may hold, in bytes.</summary>
    public const int MaxProfileBytes = 64;
    /// <summary>Largest starting save a header may hold.</summary>
    public const int MaxSaveBytes = 64 << 20;

    public enum Kind : byte
    {
        End = 0,
        /// <summary>One game step: its seconds and the changed inputs.</summary>
        Frame = 1,
        /// <summary>A button given a click by the front end, by its index among the scene's buttons.</summary>
        Click = 2,
        /// <summary>The application paused (a menu, the focus lost) or resumed.</summary>
        Pause = 3,
        /// <summary>The ad service raised an event.</summary>
        Ad = 4,
        /// <summary>The player chose Restart in the pause menu.</summary>
        Restart = 5,
    }

    public enum AdEvent : byte
    {
        InitializationCompleted = 0,
        InterstitialClosed = 1,
        RewardedVideoRewarded = 2,
    }

    /// <summary>Bits of a frame's change mask.</summary>
    [Flags]
    public enum Changed : byte
    {
        None = 0,
        Flags = 1,
        Pointer = 2,
        Screen = 4,
        Stick = 8,
    }

    /// <summary>Bits of a frame's flags byte.</summary>
    [Flags]
    public enum FrameBits : byte
    {
        None = 0,
        PointerDown = 1,
        PointerHeld = 2,
        PointerUp = 4,
        PointerOverControl = 8,
        InterstitialReady = 16,
        RewardedReady = 32,
        BannerShown = 64,
    }

    /// <summary>What one frame fed the game.</summary>
    public struct FrameInput
    {
        public float Seconds;
        public FrameBits Flags;
        public Vector2 Pointer;
        public ushort ScreenWidth, ScreenHeight;
        public Vector2 Stick;
    }

    /// <summary>
    /// How the recorded world was built: its seed, the autopilot, the demo goods, and the save it
    /// started from; and how many frames the session meant to run (0 when it could not know, as a
    /// window's cannot), which the reader holds the file to.
    /// </summary>
    public sealed record Header(int Seed, bool Autopilot, string AutopilotProfile, bool Demo, byte[] StartingSave, long DeclaredFrames = 0);

    public const string SaveEncodingName = "utf-8";
    internal static readonly Encoding Text = new UTF8Encoding(false);

    internal static Stream OpenWrite(string path) => new GZipStream(File.Create(path), CompressionLevel.SmallestSize);
    internal static Stream OpenRead(string path) => new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
}
