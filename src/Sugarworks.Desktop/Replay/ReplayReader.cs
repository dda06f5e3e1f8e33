using System.Text;
using Sugarworks.Platform;
using static Sugarworks.Desktop.Replay.ReplayFile;

namespace Sugarworks.Desktop.Replay;

/// <summary>
/// Reads a replay file back, record by record. Every field is read by its kind and checked
/// against what a session can write; a damaged or foreign file gives a
/// <see cref="ReplayDamageException"/> that says what is wrong in the game's words, never the
/// compression library's or the runtime's.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    static readonly UTF8Encoding StrictText = new(false, throwOnInvalidBytes: true);

    readonly BinaryReader reader;
    InputFrame current;
    FrameBits currentFlags;
    long frames;
    readonly long mostFrames;

    public Header Header { get; }
    /// <summary>The file's format version: older files lack what later versions added, which reads as nothing asked.</summary>
    public ushort Version { get; private set; }

    public ReplayReader(string path)
    {
        reader = new BinaryReader(OpenRead(path), ReplayFile.Text);
        try
        {
            Header = ReadHeader();
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        mostFrames = Header.DeclaredFrames > 0 ? Math.Min(Header.DeclaredFrames, MaxFrames) : MaxFrames;
    }

    Header ReadHeader()
    {
        var magic = Read(r => r.ReadBytes(Magic.Length), "it is not a replay file");
        if (!magic.AsSpan().SequenceEqual(Magic)) throw new ReplayDamageException("it is not a replay file");
        ushort version = Read(r => r.ReadUInt16(), "it is cut short in its header");
        if (version < OldestReadVersion || version > FormatVersion)
            throw new ReplayDamageException($"it is a replay of version {version}; this game reads versions {OldestReadVersion} to {FormatVersion}");
        Version = version;
        int seed = Read(r => r.ReadInt32(), "it is cut short in its header");
        byte world = Read(r => r.ReadByte(), "it is cut short in its header");
        if (world > 3) throw new ReplayDamageException("its header says the world was built in a way this game does not know");
        string profile = ReadProfile();
        int saveLength = Read(r => r.ReadInt32(), "it is cut short in its header");
        if (saveLength < 0 || saveLength > MaxSaveBytes) throw new ReplayDamageException("its starting save has an impossible size");
        var save = Read(r => r.ReadBytes(saveLength), "it ends inside its starting save");
        if (save.Length != saveLength) throw new ReplayDamageException("it ends inside its starting save");
        long declared = 0;
        if (version >= 3)
        {
            declared = Read(r => r.ReadInt64(), "it is cut short in its header");
            if (declared < 0 || declared > MaxFrames) throw new ReplayDamageException($"it declares {declared} frames; a replay holds at most {MaxFrames}");
        }
        return new Header(seed, (world & 1) != 0, profile, (world & 2) != 0, save, declared);
    }

    /// <summary>The profile name: a length of at most one 7-bit byte's worth, then strict UTF-8.</summary>
    string ReadProfile()
    {
        byte length = Read(r => r.ReadByte(), "it is cut short in its header");
        if (length > MaxProfileBytes) throw new ReplayDamageException("its autopilot profile name has an impossible length");
        var bytes = Read(r => r.ReadBytes(length), "it is cut short in its header");
        if (bytes.Length != length) throw new ReplayDamageException("it is cut short in its header");
        try
        {
            return StrictText.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayDamageException("its autopilot profile name is not text");
        }
    }

    /// <summary>
    /// The next record. <see cref="Kind.Frame"/> fills <paramref name="frame"/> and gives the ad
    /// service's readiness (<see cref="AdBits"/> of its flags) as <paramref name="value"/>; the
    /// other kinds give their own value.
    /// </summary>
    public Kind Next(out InputFrame frame, out int value)
    {
        value = 0;
        try
        {
            var kind = (Kind)reader.ReadByte();
            switch (kind)
            {
                case Kind.Frame:
                {
                    if (++frames > mostFrames)
                        throw new ReplayDamageException(Header.DeclaredFrames > 0
                            ? $"it holds more frames than the {Header.DeclaredFrames} it declares"
                            : $"it holds more than {MaxFrames} frames");
                    current.Seconds = reader.ReadSingle();
                    var changed = (Changed)reader.ReadByte();
                    if (changed > (Changed.Flags | Changed.Pointer | Changed.Screen | Changed.Stick | Changed.Zoom))
                        throw new ReplayDamageException("a frame holds parts this game does not know");
                    if ((changed & Changed.Zoom) != 0 && Version < 2) throw new ReplayDamageException("a frame of a version 1 replay holds a zoom");
                    if ((changed & Changed.Flags) != 0)
                    {
                        currentFlags = (FrameBits)reader.ReadByte();
                        SetPointerFlags(ref current, currentFlags);
                    }
                    if ((changed & Changed.Pointer) != 0) current.Pointer = new(reader.ReadSingle(), reader.ReadSingle());
                    if ((changed & Changed.Screen) != 0) { current.ScreenWidth = reader.ReadUInt16(); current.ScreenHeight = reader.ReadUInt16(); }
                    if ((changed & Changed.Stick) != 0) current.Stick = new(reader.ReadSingle(), reader.ReadSingle());
                    if ((changed & Changed.Zoom) != 0) current.Zoom = reader.ReadSingle();
                    if (!float.IsFinite(current.Seconds) || current.Seconds < 0 || current.Seconds > 1)
                        throw new ReplayDamageException($"a frame of {current.Seconds} s is not one a session can have");
                    if (!float.IsFinite(current.Zoom)) throw new ReplayDamageException("a frame asks for a zoom that is no number");
                    if (!float.IsFinite(current.Pointer.X) || !float.IsFinite(current.Pointer.Y) || !float.IsFinite(current.Stick.X) || !float.IsFinite(current.Stick.Y))
                        throw new ReplayDamageException("a frame holds a pointer or stick that is not a number");
                    value = (int)(currentFlags & AdBits);
                    break;
                }
                case Kind.Click: value = reader.ReadInt32(); break;
                case Kind.Pause: value = reader.ReadByte() != 0 ? 1 : 0; break;
                case Kind.Ad:
                    value = reader.ReadByte();
                    if (value > (int)AdEvent.RewardedVideoRewarded) throw new ReplayDamageException($"it holds an unknown ad event {value}");
                    break;
                case Kind.End or Kind.Restart: break;
                default: throw new ReplayDamageException($"it holds an unknown record kind {(byte)kind}");
            }
            frame = current;
            return kind;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            throw Damaged(e);
        }
    }

    /// <summary>One field of the header; the stream's own failures become <paramref name="cutShort"/> or the damage they show.</summary>
    T Read<T>(Func<BinaryReader, T> field, string cutShort)
    {
        try
        {
            return field(reader);
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayDamageException(cutShort, e);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            throw Damaged(e);
        }
    }

    /// <summary>
    /// The compression layer's complaint in the game's words: a file that was never gzip, or whose
    /// compressed data is broken, or that ends early.
    /// </summary>
    static ReplayDamageException Damaged(Exception e) => e switch
    {
        EndOfStreamException => new ReplayDamageException("it is cut short", e),
        InvalidDataException => new ReplayDamageException("it is not a replay file, or its compressed data is damaged", e),
        _ => new ReplayDamageException($"it could not be read ({e.Message})", e),
    };

    public void Dispose() => reader.Dispose();
}
