using System.IO.Compression;
using Sugarworks.Platform;
using System.Text;

namespace Sugarworks.Desktop.Replay;

/// <summary>
/// The replay file: what a session's game read from outside, frame by frame, so another run can
/// feed it the same and end in the same state. A gzip stream of a header (magic, version, seed,
/// how the world was built, the starting save) and then records, ended by <see cref="Kind.End"/>.
/// A frame's record holds only the inputs that changed since the last one. docs/replays.md
/// describes the layout byte by byte; files of the first version (no zoom) are still read.
/// </summary>
public static class ReplayFile
{
    public static readonly byte[] Magic = "SWRP"u8.ToArray();
    public const ushort FormatVersion = 2;
    /// <summary>The oldest version still read: version 1 had no zoom, which then reads as none.</summary>
    public const ushort OldestReadVersion = 1;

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
        /// <summary>Since version 2.</summary>
        Zoom = 16,
    }

    /// <summary>Bits of a frame's flags byte: the pointer's, then the ad service's readiness the game may ask about.</summary>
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

    /// <summary>The ad service's readiness among a frame's flags.</summary>
    public const FrameBits AdBits = FrameBits.InterstitialReady | FrameBits.RewardedReady | FrameBits.BannerShown;

    /// <summary>A frame's flags byte: its pointer and the ad service's readiness.</summary>
    public static FrameBits FlagsOf(in InputFrame frame, IAdService ads) =>
        (frame.PointerDown ? FrameBits.PointerDown : 0) | (frame.PointerHeld ? FrameBits.PointerHeld : 0)
        | (frame.PointerUp ? FrameBits.PointerUp : 0) | (frame.PointerOverControl ? FrameBits.PointerOverControl : 0)
        | (ads.IsInterstitialReady ? FrameBits.InterstitialReady : 0) | (ads.IsRewardedVideoAvailable ? FrameBits.RewardedReady : 0)
        | (ads.IsBannerShown ? FrameBits.BannerShown : 0);

    /// <summary>The pointer half of a frame's flags byte, set on <paramref name="frame"/>.</summary>
    public static void SetPointerFlags(ref InputFrame frame, FrameBits flags)
    {
        frame.PointerDown = (flags & FrameBits.PointerDown) != 0;
        frame.PointerHeld = (flags & FrameBits.PointerHeld) != 0;
        frame.PointerUp = (flags & FrameBits.PointerUp) != 0;
        frame.PointerOverControl = (flags & FrameBits.PointerOverControl) != 0;
    }

    /// <summary>A play area's side as the file keeps it: 0 to 65,535 pixels.</summary>
    public static ushort ScreenSide(int pixels) => (ushort)Math.Clamp(pixels, 0, ushort.MaxValue);

    /// <summary>How the recorded world was built: its seed, the autopilot, the demo goods, and the save it started from.</summary>
    public sealed record Header(int Seed, bool Autopilot, string AutopilotProfile, bool Demo, byte[] StartingSave);

    public const string SaveEncodingName = "utf-8";
    internal static readonly Encoding Text = new UTF8Encoding(false);

    internal static Stream OpenWrite(string path) => new GZipStream(File.Create(path), CompressionLevel.SmallestSize);
    internal static Stream OpenRead(string path) => new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
}
