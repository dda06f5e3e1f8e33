/*
 * Decodes a gzip-compressed replay as a forward-only stream: the constructor reads and checks the
 * header, then each call of Next decodes one record until the caller meets the End kind. Frame
 * records hold only the inputs that changed, so the reader keeps the last full input and lays each
 * change over it, which makes the result depend on reading the records in file order. The order
 * and width of the reads must match what ReplayRecorder writes.
 */
using Sugarworks.Platform;
using static Sugarworks.Desktop.Replay.ReplayFile;

namespace Sugarworks.Desktop.Replay;

/// <summary>Reads a replay file back, record by record; a damaged or foreign file gives a clear <see cref="InvalidDataException"/>.</summary>
public sealed class ReplayReader : IDisposable
{
    readonly BinaryReader reader;
    /// <summary>
    /// Carried from one frame record to the next; an input whose change bit is clear keeps the
    /// value it has here.
    /// </summary>
    InputFrame current;
    FrameBits currentFlags;

    public Header Header { get; }
    /// <summary>The file's format version: older files lack what later versions added, which reads as nothing asked.</summary>
    public ushort Version { get; }

    public ReplayReader(string path)
    {
        reader = new BinaryReader(OpenRead(path), ReplayFile.Text);
        try
        {
            var magic = reader.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("it is not a replay file");
            ushort version = reader.ReadUInt16();
            if (version < OldestReadVersion || version > FormatVersion)
                throw new InvalidDataException($"it is a replay of version {version}; this game reads versions {OldestReadVersion} to {FormatVersion}");
            Version = version;
            int seed = reader.ReadInt32();
            byte world = reader.ReadByte();
            string profile = reader.ReadString();
            int saveLength = reader.ReadInt32();
            // Checked before the bytes are read, so a damaged length cannot ask for a huge array;
            // the limit is 67,108,864 bytes.
            if (saveLength < 0 || saveLength > 64 << 20) throw new InvalidDataException("its starting save has an impossible size");
            var save = reader.ReadBytes(saveLength);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
            // the length has to be compared.
            if (save.Length != saveLength) throw new InvalidDataException("it ends inside its starting save");
            // Bit 0 of the world byte is the autopilot and bit 1 the demo: 3 sets both, 2 the demo
            // alone.
            Header = new Header(seed, (world & 1) != 0, profile, (world & 2) != 0, save);
        }
        catch (Exception e) when (e is IOException)
        {
            reader.Dispose();
            throw new InvalidDataException("it is cut short or not a replay file", e);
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
                    current.Seconds = reader.ReadSingle();
                    var changed = (Changed)reader.ReadByte();
                    if ((changed & Changed.Zoom) != 0 && Version < 2) throw new InvalidDataException("a frame of a version 1 replay holds a zoom");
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
                        throw new InvalidDataException($"a frame of {current.Seconds} s is not one a session can have");
                    if (!float.IsFinite(current.Zoom)) throw new InvalidDataException("a frame asks for a zoom that is no number");
                    // Taken from the carried flags, so a frame without a flags byte repeats the
                    // last readiness: flags 18 (pointer held, interstitial ready) give 16 until
                    // they change.
                    value = (int)(currentFlags & AdBits);
                    break;
                }
                case Kind.Click: value = reader.ReadInt32(); break;
                case Kind.Pause: value = reader.ReadBoolean() ? 1 : 0; break;
                case Kind.Ad: value = reader.ReadByte(); break;
                case Kind.End or Kind.Restart: break;
                default: throw new InvalidDataException($"it holds an unknown record kind {(byte)kind}");
            }
            // Set for the other kinds too: a click or pause hands back the input of the last frame
            // read.
            frame = current;
            return kind;
        }
        catch (Exception e) when (e is IOException)
        {
            // Reading past the end throws EndOfStreamException, an IOException, so a file lacking
            // its End record is reported here.
            throw new InvalidDataException("it is cut short", e);
        }
    }

    public void Dispose() => reader.Dispose();
}
