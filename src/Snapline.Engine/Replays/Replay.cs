using System.Numerics;
using System.Text;
using Snapline.Engine.Input;

namespace Snapline.Engine.Replays;

/// <summary>
/// A recorded run read back: the header, every frame, and the hashes taken when the run ended. The file is
/// binary, little-endian: a magic, the format version, the header, then one tagged record per frame (the
/// fed pointer and keys with the presses and releases inside the frame) and an end record with the hashes. A run that crashed has no end record and is still playable.
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the file layout this build reads and writes.</summary>
    public const int FormatVersion = 3;

    /// <summary>The usual file extension.</summary>
    public const string Extension = ".snapreplay";

    internal const byte FrameTag = 1;
    internal const byte EndTag = 2;
    internal static ReadOnlySpan<byte> Magic => "SNAPRPLY"u8;

    private Replay(ReplayHeader header, IReadOnlyList<ReplayFrame> frames, IReadOnlyList<ReplayHash>? hashes, bool truncated)
    {
        Header = header;
        Frames = frames;
        FinalHashes = hashes;
        Truncated = truncated;
    }

    /// <summary>Where the run started.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Every recorded frame, in order; frame n of the run is <c>Frames[n - 1]</c>.</summary>
    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>The hashes taken at the end of the run, or null when it did not end cleanly.</summary>
    public IReadOnlyList<ReplayHash>? FinalHashes { get; }

    /// <summary>Whether the recorder stopped keeping frames at its size limit before the run ended.</summary>
    public bool Truncated { get; }

    /// <summary>
    /// Reads a replay file recorded by <paramref name="gameVersion"/>. A file that is not a replay, was
    /// written in another format or by another version of the game is refused with a one-line
    /// <see cref="ReplayFormatException"/>.
    /// </summary>
    public static Replay Read(string path, string gameVersion)
    {
        var name = Path.GetFileName(path);
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream, name, gameVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{name}: cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>Reads a replay from a stream; <paramref name="name"/> names it in messages.</summary>
    public static Replay Read(Stream stream, string name, string gameVersion)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            var magic = reader.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic))
            {
                throw new ReplayFormatException($"{name} is not a Snapline replay.");
            }

            var format = reader.ReadInt32();
            var version = reader.ReadString();
            if (format != FormatVersion)
            {
                throw new ReplayFormatException($"{name} is a replay of format {format} (Snapline {version}); this Snapline {gameVersion} plays format {FormatVersion} only.");
            }

            if (version != gameVersion)
            {
                throw new ReplayFormatException($"{name} was recorded by Snapline {version}; this is Snapline {gameVersion}, which cannot play it back exactly.");
            }

            var header = new ReplayHeader(version, reader.ReadInt32(), reader.ReadInt32(), ReadStore(reader));
            return ReadFrames(reader, header);
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFormatException($"{name} ends inside its header.", e);
        }
    }

    private static List<KeyValuePair<string, int>> ReadStore(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        var store = new List<KeyValuePair<string, int>>(Math.Clamp(count, 0, 64));
        for (var i = 0; i < count; i++)
        {
            store.Add(new KeyValuePair<string, int>(reader.ReadString(), reader.ReadInt32()));
        }

        return store;
    }

    // A crash can leave half a frame at the end: the frames before it still play.
    private static Replay ReadFrames(BinaryReader reader, ReplayHeader header)
    {
        var frames = new List<ReplayFrame>();
        try
        {
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                var tag = reader.ReadByte();
                if (tag == EndTag)
                {
                    var truncated = reader.ReadBoolean();
                    var count = reader.ReadInt32();
                    var hashes = new List<ReplayHash>(Math.Clamp(count, 0, 16));
                    for (var i = 0; i < count; i++)
                    {
                        hashes.Add(new ReplayHash(reader.ReadString(), reader.ReadUInt64()));
                    }

                    return new Replay(header, frames, hashes, truncated);
                }

                if (tag != FrameTag)
                {
                    break;
                }

                frames.Add(ReadFrame(reader));
            }
        }
        catch (EndOfStreamException)
        {
        }

        return new Replay(header, frames, null, false);
    }

    private static ReplayFrame ReadFrame(BinaryReader reader)
    {
        var seconds = reader.ReadSingle();
        var width = reader.ReadSingle();
        var height = reader.ReadSingle();
        var pointer = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        var flags = reader.ReadByte();
        var keys = (Keys)reader.ReadUInt32();
        var pad = (PadButtons)reader.ReadUInt32();
        var stick = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        var pressed = (Keys)reader.ReadUInt32();
        var padPressed = (PadButtons)reader.ReadUInt32();
        var changes = ReadChanges(reader);
        var hash = reader.ReadUInt64();
        var cut = reader.ReadByte();
        var pointerSample = new PointerSample(pointer, (flags & 1) != 0) { Changes = changes };
        var keySample = new KeySample(keys, pad, stick) { Pressed = pressed, PadPressed = padPressed };
        return new ReplayFrame(seconds, width, height, pointerSample, keySample, (flags & 2) != 0, hash, cut);
    }

    private static PointerChange[] ReadChanges(BinaryReader reader)
    {
        var count = reader.ReadByte();
        if (count == 0)
        {
            return [];
        }

        var changes = new PointerChange[count];
        for (var i = 0; i < count; i++)
        {
            changes[i] = new PointerChange(new Vector2(reader.ReadSingle(), reader.ReadSingle()), reader.ReadBoolean());
        }

        return changes;
    }
}
