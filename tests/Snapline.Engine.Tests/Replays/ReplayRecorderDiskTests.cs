using Snapline.Engine.Replays;
using Snapline.Engine.Tests.Support;

namespace Snapline.Engine.Tests.Replays;

/// <summary>A recording whose very start the disk refuses: one <see cref="IOException"/>, the file closed and gone, never a second throw.</summary>
public sealed class ReplayRecorderDiskTests
{
    private const string Version = "0.1.0+test";

    private static readonly ReplayHeader _header = new(Version, 7, [], [new("Level", 3), new("Money", 40)]);

    // Room for nothing, for part of the header, for all but its last byte; written straight or through a
    // buffer that tries the same bytes again when it is closed (as a FileStream does).
    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(-1, true)]
    public void A_header_the_disk_refuses_throws_once_with_the_stream_closed(int room, bool buffered)
    {
        var disk = new RefusingStream(room < 0 ? HeaderBytes() + room : room);
        Stream stream = buffered ? new BufferedStream(disk, 4096) : disk;

        var error = Assert.Throws<IOException>(() => new ReplayRecorder(stream, _header));

        Assert.StartsWith("No space left", error.Message, StringComparison.Ordinal);
        Assert.True(disk.Closed, "the stream was left open");
    }

    [SmallDiskFact]
    public void On_a_full_disk_no_file_is_left_and_none_held_open_and_with_room_again_it_records()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, "runs", "run.snapreplay");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        disk.Fill();

        Assert.ThrowsAny<IOException>(() => ReplayRecorder.Create(path, _header));

        Assert.False(File.Exists(path), "a cut recording was left behind");
        Assert.DoesNotContain(Directory.GetFiles("/proc/self/fd"), fd => new FileInfo(fd).LinkTarget?.StartsWith(disk.Path, StringComparison.Ordinal) == true);
        disk.Free();
        using (var recorder = ReplayRecorder.Create(path, _header))
        {
            recorder.Finish([]);
        }

        Assert.Equal(_header.Store, Replay.Read(path, Version).Header.Store);
    }

    private static int HeaderBytes()
    {
        var stream = new MemoryStream();
        using (new ReplayRecorder(stream, _header))
        {
        }

        return stream.ToArray().Length;
    }

    /// <summary>A disk that holds <paramref name="room"/> bytes: every write past them fails as a full disk's does.</summary>
    private sealed class RefusingStream(int room) : MemoryStream
    {
        public bool Closed { get; private set; }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            var fits = (int)Math.Clamp(room - Position, 0, count);
            base.Write(buffer, offset, fits);
            if (fits < count)
            {
                throw new IOException("No space left on device", 28);
            }
        }

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }
}
