using System.Numerics;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;
using Snapline.Engine.Timing;

namespace Snapline.Engine.Replays;

/// <summary>
/// A recorded run read back: the header, every frame, and the hashes taken when the run ended. The file is
/// binary, little-endian: a magic, the format version, the header, then one tagged record per frame (the
/// fed pointer and keys with the presses and releases inside the frame) and an end record with the hashes. A run that crashed has no end record and is still playable.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// The format this build writes. 6 lays its bytes out as 5 did; a game may start a run of 6
    /// differently (this one drops its stress crowd in staggered layers from 6 on).
    /// </summary>
    public const int FormatVersion = 6;

    /// <summary>The oldest format this build still reads.</summary>
    public const int OldestFormat = AsksInKeysFormat;

    /// <summary>The oldest format whose frames have their own field for the host's asks: what a recorder can write.</summary>
    public const int AsksFieldFormat = 5;

    /// <summary>
    /// The older layout this build still reads: the same frames without their own field for the host's
    /// asks, which were key bits 10 and 11 (ask bits 0 and 1).
    /// </summary>
    public const int AsksInKeysFormat = 4;

    private const int AsksInKeysShift = 10;
    private const uint AsksInKeysMask = 0b11u << AsksInKeysShift;

    /// <summary>The usual file extension.</summary>
    public const string Extension = ".snapreplay";

    internal const byte FrameTag = 1;
    internal const byte EndTag = 2;
    // Larger than any screen a window opens on.
    private const float MaxScreenPixels = 65536f;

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
    /// written in another format or by another version of the game, or is damaged, is refused with a
    /// one-line <see cref="ReplayFormatException"/>.
    /// </summary>
    public static Replay Read(string path, string gameVersion)
    {
        var name = OneLine.Escape(Path.GetFileName(path));
        try
        {
            // A pipe or a device would block the open, or never end.
            if (DiskFile.KindOf(path) is not FileKind.Regular and var kind)
            {
                throw new IOException(DiskFile.Describe(kind));
            }

            using var stream = File.OpenRead(path);
            return Read(stream, name, gameVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{name}: cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>Reads a replay from a seekable stream; <paramref name="name"/> names it in messages.</summary>
    public static Replay Read(Stream stream, string name, string gameVersion)
    {
        using var reader = new ReplayReader(stream, name);
        try
        {
            var magic = reader.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic))
            {
                throw new ReplayFormatException($"{name} is not a Snapline replay.");
            }

            var format = reader.ReadInt32();
            var version = reader.ReadString();
            if (format is < OldestFormat or > FormatVersion)
            {
                throw new ReplayFormatException($"{name} is a replay of format {format} (Snapline {OneLine.Escape(version)}); this Snapline {gameVersion} plays formats {OldestFormat} to {FormatVersion}.");
            }

            if (version != gameVersion)
            {
                throw new ReplayFormatException($"{name} was recorded by Snapline {OneLine.Escape(version)}; this is Snapline {gameVersion}, which cannot play it back exactly.");
            }

            var seed = reader.ReadInt32();
            var options = ReadPairs(reader, "start options");
            var header = new ReplayHeader(version, seed, options, ReadPairs(reader, "store entries")) { Format = format };
            return ReadFrames(reader, header, format);
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFormatException($"{name} ends inside its header, at byte {reader.Offset}.", e);
        }
    }

    // A key of at least one byte and its value.
    private static List<KeyValuePair<string, int>> ReadPairs(ReplayReader reader, string what)
    {
        var count = reader.ReadCount(what, 1 + 1 + 4);
        var pairs = new List<KeyValuePair<string, int>>(count);
        for (var i = 0; i < count; i++)
        {
            pairs.Add(new KeyValuePair<string, int>(reader.ReadString(), reader.ReadInt32()));
        }

        return pairs;
    }

    // A crash can leave half a frame at the end: the frames before it still play.
    private static Replay ReadFrames(ReplayReader reader, ReplayHeader header, int format)
    {
        var frames = new List<ReplayFrame>();
        try
        {
            while (reader.Left > 0)
            {
                var at = reader.Offset;
                var tag = reader.ReadByte();
                if (tag == EndTag)
                {
                    var truncated = reader.ReadBoolean();
                    var count = reader.ReadCount("end hashes", 1 + 1 + 8);
                    var hashes = new List<ReplayHash>(count);
                    for (var i = 0; i < count; i++)
                    {
                        hashes.Add(new ReplayHash(reader.ReadString(), reader.ReadUInt64()));
                    }

                    if (reader.Left > 0)
                    {
                        throw reader.Damaged(reader.Offset, $"{reader.Left} more bytes after the end of the run");
                    }

                    return new Replay(header, frames, hashes, truncated);
                }

                if (tag != FrameTag)
                {
                    throw reader.Damaged(at, $"a record of kind {tag}, where a frame (1) or the end (2) was expected");
                }

                frames.Add(Checked(ReadFrame(reader, format), reader, at));
            }
        }
        catch (EndOfStreamException)
        {
        }

        return new Replay(header, frames, null, false);
    }

    // Bounded by what a host feeds a frame: a frame time the live loop could pass, a window's size, finite input.
    private static ReplayFrame Checked(ReplayFrame frame, ReplayReader reader, long at)
    {
        if (!(frame.FrameSeconds is >= 0f and <= FrameClock.MaxFrameSeconds))
        {
            throw reader.Damaged(at, FormattableString.Invariant($"a frame of {frame.FrameSeconds} s, where a frame lasts 0 to {FrameClock.MaxFrameSeconds} s"));
        }

        if (!(frame.ScreenWidth is >= 1f and <= MaxScreenPixels) || !(frame.ScreenHeight is >= 1f and <= MaxScreenPixels))
        {
            throw reader.Damaged(at, FormattableString.Invariant($"a screen of {frame.ScreenWidth} × {frame.ScreenHeight} pixels, where each side is 1 to {MaxScreenPixels}"));
        }

        var pointer = frame.Pointer.Position;
        var stick = frame.Keys.Stick;
        var changes = frame.Pointer.Changes.Span;
        if (changes.Length > PointerSample.MaxChanges)
        {
            throw reader.Damaged(at, $"{changes.Length} presses and releases in one frame, where a frame keeps at most {PointerSample.MaxChanges}");
        }

        var finite = float.IsFinite(pointer.X) && float.IsFinite(pointer.Y) && float.IsFinite(stick.X) && float.IsFinite(stick.Y);
        foreach (var change in changes)
        {
            finite &= float.IsFinite(change.Position.X) && float.IsFinite(change.Position.Y);
        }

        if (!finite)
        {
            throw reader.Damaged(at, FormattableString.Invariant($"a pointer at ({pointer.X}, {pointer.Y}) a stick at ({stick.X}, {stick.Y}) or a press inside the frame, where all are finite"));
        }

        return frame;
    }

    private static ReplayFrame ReadFrame(BinaryReader reader, int format)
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
        HostAsks asks;
        if (format == AsksInKeysFormat)
        {
            asks = new HostAsks((((uint)keys | (uint)pressed) >> AsksInKeysShift) & 0b11u);
            keys = (Keys)((uint)keys & ~AsksInKeysMask);
            pressed = (Keys)((uint)pressed & ~AsksInKeysMask);
        }
        else
        {
            asks = new HostAsks(reader.ReadUInt32());
        }

        var changes = ReadChanges(reader);
        var hash = reader.ReadUInt64();
        var cut = reader.ReadByte();
        var pointerSample = new PointerSample(pointer, (flags & 1) != 0) { Changes = changes };
        var keySample = new KeySample(keys, pad, stick) { Pressed = pressed, PadPressed = padPressed, Asks = asks };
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
