/*
 * Turns a replay held in memory into the bytes of a format 4 file, so that tests can play the old
 * layout without a stored sample. Write puts out the magic, the format number and the header, then
 * one record per frame and a closing record with the end hashes. The layout has no field names, so
 * the order and width of each write are the format itself.
 */
using Snapline.Engine.Replays;

namespace Snapline.Game.Tests.Replays;

/// <summary>
/// Writes a run in the layout of format 4, as builds before the host's asks had their own field wrote it:
/// the asks as presses of key bits 10 and 11, no asks field in the frame.
/// </summary>
internal static class FormatFourWriter
{
    public static byte[] Write(Replay replay)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            // A u8 literal goes out as its eight bare bytes; a string passed to Write would get a
            // length in front.
            writer.Write("SNAPRPLY"u8);
            writer.Write(4);
            writer.Write(replay.Header.GameVersion);
            writer.Write(replay.Header.Seed);
            WritePairs(writer, replay.Header.Options);
            WritePairs(writer, replay.Header.Store);
            foreach (var frame in replay.Frames)
            {
                // Each record starts with a kind byte: 1 for a frame, 2 for the end.
                writer.Write((byte)1);
                writer.Write(frame.FrameSeconds);
                writer.Write(frame.ScreenWidth);
                writer.Write(frame.ScreenHeight);
                writer.Write(frame.Pointer.Position.X);
                writer.Write(frame.Pointer.Position.Y);
                // Two flags share the byte: a pointer held down in a paused frame gives 1 | 2 = 3.
                writer.Write((byte)((frame.Pointer.IsDown ? 1 : 0) | (frame.Paused ? 2 : 0)));
                writer.Write((uint)frame.Keys.Keys);
                writer.Write((uint)frame.Keys.Pad);
                writer.Write(frame.Keys.Stick.X);
                writer.Write(frame.Keys.Stick.Y);
                // The shift moves ask bit 0 to key bit 10 and bit 1 to bit 11: an ask of 1 is
                // written as 0x400, one of 2 as 0x800.
                writer.Write((uint)frame.Keys.Pressed | (frame.Keys.Asks.Bits << 10));
                writer.Write((uint)frame.Keys.PadPressed);
                writer.Write((byte)frame.Pointer.Changes.Length);
                foreach (var change in frame.Pointer.Changes.Span)
                {
                    writer.Write(change.Position.X);
                    writer.Write(change.Position.Y);
                    writer.Write(change.IsDown);
                }

                writer.Write(frame.StateHash);
                writer.Write(frame.StepsCut);
            }

            // A replay without end hashes still gets an end record, with a count of zero.
            var hashes = replay.FinalHashes ?? [];
            writer.Write((byte)2);
            writer.Write(replay.Truncated);
            writer.Write(hashes.Count);
            foreach (var hash in hashes)
            {
                writer.Write(hash.Name);
                writer.Write(hash.Value);
            }
        }

        // The array is taken after the writer is closed, when its output is complete; MemoryStream
        // allows ToArray even then.
        return stream.ToArray();
    }

    private static void WritePairs(BinaryWriter writer, IReadOnlyList<KeyValuePair<string, int>> pairs)
    {
        writer.Write(pairs.Count);
        foreach (var (key, value) in pairs)
        {
            writer.Write(key);
            writer.Write(value);
        }
    }
}
