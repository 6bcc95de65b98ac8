/*
 * Feeds damaged copies of one small recording to the replay reader and checks that it either reads
 * them or refuses them with a one-line ReplayFormatException. The constants at the top work out
 * where each field starts in the file that Record makes, and Damage uses them to spoil one named
 * field. One test checks the exact complaint for each kind of damage; another sweeps over every
 * cut and many changed bytes, sorting the results through Outcome. The offsets and Record must be
 * changed together.
 */
using System.Buffers.Binary;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Replays;

namespace Snapline.Engine.Tests.Replays;

/// <summary>Damaged replay files: each is refused in one line naming the file and the byte, or reads; none throws anything else.</summary>
public sealed class ReplayReaderTests
{
    /// <summary>
    /// Its ten characters are counted in SeedAt, so a version of another length moves every later
    /// offset.
    /// </summary>
    private const string Version = "0.1.0+test";
    private const int Frames = 12;

    // Magic, format, then the version's one-byte length and its text.
    private const int VersionAt = 12;
    /// <summary>
    /// 12 + 1 + 10 = 23: past the length byte and the ten bytes of text. The four bytes here bring
    /// the options count to 27, the byte the messages name.
    /// </summary>
    private const int SeedAt = VersionAt + 1 + 10;
    private const int OptionsCountAt = SeedAt + 4;
    private const int FirstOptionAt = OptionsCountAt + 4;

    // One start option, "Crowd": a length, 5 bytes, a value.
    private const int StoreCountAt = FirstOptionAt + (1 + 5 + 4);
    /// <summary>
    /// 31 + 10 = 41 for the store count and 45 for the first key; two entries of ten bytes then put
    /// the first frame at 65.
    /// </summary>
    private const int FirstKeyAt = StoreCountAt + 4;

    /// <summary>
    /// Shared by the tests, so it must not be written to: each one clones it or takes a range,
    /// which copies an array.
    /// </summary>
    private static readonly byte[] _file = Record();

    // The first frame follows the store's two entries ("Level" and "Money", each a length, 5 bytes, a value).
    private static int FirstFrameAt => FirstKeyAt + (2 * (1 + 5 + 4));

    /// <summary>
    /// Holds as long as the recorded frames have no presses, so that each takes exactly FrameBytes.
    /// </summary>
    private static int EndAt => FirstFrameAt + (Frames * ReplayRecorder.FrameBytes);

    [Theory]
    [InlineData("version length ff ff ff ff ff 01", "damaged at byte 12: a text length runs past five bytes")]
    [InlineData("version length ff ff ff ff 0f", "damaged at byte 12: a text of 4294967295 bytes, where at most 256 are written")]
    [InlineData("version not UTF-8", "damaged at byte 12: a text that is not UTF-8")]
    [InlineData("options count 0x7FFFFFFF", "damaged at byte 27: 2147483647 start options, where the ")]
    [InlineData("options count -1", "damaged at byte 27: -1 start options")]
    [InlineData("option key length ff ff ff ff ff 01", "damaged at byte 31: a text length runs past five bytes")]
    [InlineData("store count 0x7FFFFFFF", "damaged at byte 41: 2147483647 store entries, where the ")]
    [InlineData("store key length ff ff ff ff ff 01", "damaged at byte 45: a text length runs past five bytes")]
    [InlineData("frame record of an unknown kind", "damaged at byte 65: a record of kind 7, where a frame (1) or the end (2) was expected")]
    [InlineData("frame time NaN", "damaged at byte {frame 2}: a frame of NaN s, where a frame lasts 0 to 0.1 s")]
    [InlineData("frame time 1e30", "a frame of 1E+30 s")]
    [InlineData("screen width 0", "damaged at byte {frame 2}: a screen of 0 × 1920 pixels")]
    [InlineData("pointer at infinity", "a pointer at (Infinity, 0)")]
    [InlineData("presses past the limit", "damaged at byte {frame 2}: 33 presses and releases in one frame, where a frame keeps at most 32")]
    [InlineData("end hash count 0x7FFFFFFF", "2147483647 end hashes")]
    [InlineData("bytes after the end", "damaged at byte ")]
    public void A_damaged_file_is_refused_in_one_line_naming_the_byte(string damage, string expected)
    {
        var file = Damage(damage);
        // The second frame's offset depends on FrameBytes, so the attributes carry a placeholder
        // that is filled in here with 65 + FrameBytes.
        expected = expected.Replace("{frame 2}", (FirstFrameAt + ReplayRecorder.FrameBytes).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        // Assert.Throws wants this exact type, so another exception escaping from the reader fails
        // the test.
        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(new MemoryStream(file), "run.snapreplay", Version));

        Assert.StartsWith("run.snapreplay ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Shows that the file is good before it is damaged; otherwise the refusals could have a cause
    /// of their own.
    /// </summary>
    [Fact]
    public void The_undamaged_file_reads_whole()
    {
        var replay = Replay.Read(new MemoryStream(_file), "run.snapreplay", Version);

        Assert.Equal(Frames, replay.Frames.Count);
        Assert.Equal([new("Crowd", 7)], replay.Header.Options);
        Assert.Equal(2, replay.Header.Store.Count);
        Assert.NotNull(replay.FinalHashes);
    }

    // Every cut and every byte set to a few telling values: a replay, or a one-line refusal, never another exception.
    [Fact]
    public void Every_cut_and_every_changed_byte_reads_or_is_refused()
    {
        var outcomes = new List<string>();
        // Starts with an empty file and stops one byte short of the whole one.
        for (var length = 0; length < _file.Length; length++)
        {
            outcomes.Add(Outcome(_file[..length], $"cut at {length}"));
        }

        // For a text length, 0x7F is the largest that fits in one byte, while 0x80 and 0xFF have
        // the high bit set and so ask for another byte.
        foreach (var value in new byte[] { 0x00, 0x7F, 0x80, 0xFF })
        {
            for (var at = 0; at < _file.Length; at++)
            {
                var file = (byte[])_file.Clone();
                file[at] = value;
                outcomes.Add(Outcome(file, $"byte {at} set to {value:x2}"));
            }
        }

        // Both results must turn up: a reader that refused everything, or accepted everything,
        // would otherwise pass the sweep.
        Assert.Contains("read", outcomes);
        Assert.Contains("refused", outcomes);
    }

    [Fact]
    public void A_cut_inside_the_header_names_the_byte_where_it_ends()
    {
        // Keeps two of the four bytes of the options count, so the file ends at 27 + 2 = 29, the
        // byte the message names.
        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(new MemoryStream(_file[..(OptionsCountAt + 2)]), "run.snapreplay", Version));

        Assert.Equal("run.snapreplay ends inside its header, at byte 29.", error.Message);
    }

    [Fact]
    public void A_version_with_a_line_break_is_quoted_on_one_line()
    {
        var stream = new MemoryStream();
        // The recording is complete apart from its version, so the refusal is about the version,
        // and the message has to quote the line break as the two characters \n.
        using (var recorder = new ReplayRecorder(stream, new ReplayHeader("9.9\nrm -rf", 1, [], [])))
        {
            recorder.Finish([]);
        }

        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(new MemoryStream(stream.ToArray()), "old.snapreplay", Version));

        Assert.Contains("Snapline 9.9\\nrm -rf;", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Sorts one damaged file into read or refused. Any other exception fails the test, with the
    /// damage named, since the sweep runs through many files in one test.
    /// </summary>
    private static string Outcome(byte[] file, string damage)
    {
        try
        {
            Replay.Read(new MemoryStream(file), "run.snapreplay", Version);
            return "read";
        }
        catch (ReplayFormatException e)
        {
            Assert.False(e.Message.Contains('\n', StringComparison.Ordinal), $"{damage}: {e.Message}");
            return "refused";
        }
        catch (Exception e)
        {
            Assert.Fail($"{damage}: {e.GetType().Name}: {e.Message}");
            // Assert.Fail has already thrown; this line satisfies the compiler, which wants each
            // path to return or throw.
            throw;
        }
    }

    /// <summary>
    /// Returns a damaged copy and leaves _file alone. Most cases overwrite bytes in place, so the
    /// other offsets hold; the length cases put six or five bytes where one was and shift all that
    /// follows.
    /// </summary>
    private static byte[] Damage(string damage)
    {
        var file = (byte[])_file.Clone();
        // Points into the second frame, just past its kind byte, so a whole frame is read before
        // the damaged one. The width is 4 bytes further on and the pointer's X 12.
        var frameSeconds = FirstFrameAt + ReplayRecorder.FrameBytes + 1;
        switch (damage)
        {
            case "version length ff ff ff ff ff 01":
                // The first five bytes have the high bit set, each asking for one more, so the
                // length would need a sixth byte.
                return [.. file[..VersionAt], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, .. file[(VersionAt + 1)..]];
            case "version length ff ff ff ff 0f":
                // Five bytes of seven bits each: four give 28 one bits and 0x0F the top four,
                // which makes 4294967295.
                return [.. file[..VersionAt], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. file[(VersionAt + 1)..]];
            case "version not UTF-8":
                // The byte 0xFF cannot occur in UTF-8. The length before it stays right, so the
                // text itself is what gets refused.
                file[VersionAt + 1] = 0xFF;
                break;
            case "options count 0x7FFFFFFF":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(OptionsCountAt), int.MaxValue);
                break;
            case "options count -1":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(OptionsCountAt), -1);
                break;
            case "option key length ff ff ff ff ff 01":
                return [.. file[..FirstOptionAt], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, .. file[(FirstOptionAt + 1)..]];
            case "store count 0x7FFFFFFF":
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(StoreCountAt), int.MaxValue);
                break;
            case "store key length ff ff ff ff ff 01":
                return [.. file[..FirstKeyAt], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, .. file[(FirstKeyAt + 1)..]];
            case "frame record of an unknown kind":
                file[FirstFrameAt] = 7;
                break;
            case "frame time NaN":
                BinaryPrimitives.WriteSingleLittleEndian(file.AsSpan(frameSeconds), float.NaN);
                break;
            case "frame time 1e30":
                BinaryPrimitives.WriteSingleLittleEndian(file.AsSpan(frameSeconds), 1e30f);
                break;
            case "screen width 0":
                BinaryPrimitives.WriteSingleLittleEndian(file.AsSpan(frameSeconds + 4), 0f);
                break;
            case "pointer at infinity":
                BinaryPrimitives.WriteSingleLittleEndian(file.AsSpan(frameSeconds + 12), float.PositiveInfinity);
                break;
            case "presses past the limit":
                // The count of presses and releases follows the seconds, screen, pointer, flags, keys, pad, stick, this frame's key presses and the host's asks.
                file[frameSeconds - 1 + 50] = PointerSample.MaxChanges + 1;
                break;
            case "end hash count 0x7FFFFFFF":
                // The count of end hashes starts two bytes into the end record, the first of them
                // being its kind.
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(EndAt + 2), int.MaxValue);
                break;
            case "bytes after the end":
                return [.. file, 0, 0, 0];
            default:
                // A misspelt name stops the test here instead of handing back an undamaged file.
                throw new ArgumentException(damage);
        }

        return file;
    }

    /// <summary>
    /// The offsets above rest on what is written here: the version, one option, two store entries
    /// with five-letter keys, and frames without a press.
    /// </summary>
    private static byte[] Record()
    {
        using var host = new HeadlessHost();
        host.Platform.Pointer.ScreenWidth = 1080;
        host.Platform.Pointer.ScreenHeight = 1920;
        var stream = new MemoryStream();
        var recorder = new ReplayRecorder(stream, new ReplayHeader(Version, 5, [new("Crowd", 7)], [new("Level", 3), new("Money", 40)]));
        host.Recorder = recorder;
        host.Step(Frames);
        recorder.Finish([new ReplayHash("store", 0x1234)]);
        recorder.Dispose();
        return stream.ToArray();
    }
}
