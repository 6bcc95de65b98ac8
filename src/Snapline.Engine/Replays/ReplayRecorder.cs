using System.Text;
using Snapline.Engine.Input;

namespace Snapline.Engine.Replays;

/// <summary>
/// Writes a run as it is played: the host calls <see cref="Capture"/> right before each frame and
/// <see cref="Commit"/> right after it, then <see cref="Finish"/> with the end hashes. Frames reach the
/// file at least once a second, so a crash keeps all but the last moment. Past <c>maxBytes</c> no
/// further frames are kept and the file says so. A write the disk refuses (it is full) ends the recording
/// there, never the run: <see cref="Failure"/> says why, and the file reads as an unfinished run.
/// A frame's state hash is worked out on a pool thread while the next frame runs, and the frame is written
/// once it is known: <see cref="Frames"/> runs one behind until <see cref="Finish"/> or <see cref="Dispose"/>.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Bytes one frame takes in the file when no press or release fell inside it.</summary>
    public const int FrameBytes = 1 + (4 * 5) + 1 + 4 + 4 + 8 + 4 + 4 + 4 + 1 + 8 + 1;

    /// <summary>Bytes each press or release inside a frame adds to it.</summary>
    public const int ChangeBytes = 4 + 4 + 1;

    private const int FlushEveryFrames = 60;

    private readonly BinaryWriter _writer;
    private readonly long _maxBytes;
    private readonly BackgroundStateHash _hash = new();

    // The frame whose hash is being worked out, and its pointer changes (the reader's buffer moves on).
    private readonly PointerChange[] _hashingChanges = new PointerChange[PointerSample.MaxChanges];
    private ReplayFrame _hashing;
    private int _hashingChangeCount;
    private ReplayFrame _pending;
    private bool _captured;
    private bool _truncated;
    private bool _finished;
    private int _sinceFlush;
    private long _bytes;

    /// <summary>
    /// Starts a recording in <paramref name="stream"/>, which the recorder then owns. A header the disk refuses
    /// throws that <see cref="IOException"/> with the stream already closed.
    /// </summary>
    public ReplayRecorder(Stream stream, ReplayHeader header, long maxBytes = long.MaxValue)
    {
        // An older format of the same bytes is written only to check a run of it still plays as it did.
        ArgumentOutOfRangeException.ThrowIfLessThan(header.Format, Replay.AsksFieldFormat);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(header.Format, Replay.FormatVersion);
        _writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        _maxBytes = maxBytes;
        try
        {
            WriteHeader(header);
        }
        catch (IOException)
        {
            Dispose();
            throw;
        }

        _bytes = stream.Position;
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Why the recording stopped before its end (the disk refused a write), or null while it runs.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Opens <paramref name="path"/> (its folder made when missing) and starts a recording in it. Where the disk
    /// refuses the file or its header, that <see cref="IOException"/> comes out and no file is left behind: a
    /// header cut short would only be refused when played.
    /// </summary>
    public static ReplayRecorder Create(string path, ReplayHeader header, long maxBytes = long.MaxValue)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            return new ReplayRecorder(stream, header, maxBytes);
        }
        catch (IOException)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left as it is; the line about the recording says why it stopped.
            }

            throw;
        }
    }

    /// <summary>Notes the input the next frame is about to be fed.</summary>
    public void Capture(in FrameInput input)
    {
        _pending = ReplayFrame.Of(input);
        _captured = true;
    }

    /// <summary>Writes the captured frame with the hash of the state it left (the frame before it, whose hash is now known).</summary>
    public void Commit(Platform platform)
    {
        if (!_captured || _finished || Failure is not null)
        {
            return;
        }

        _captured = false;
        WriteHashed();
        if (Failure is not null)
        {
            return;
        }

        var changes = _pending.Pointer.Changes.Span;
        changes = changes[..Math.Min(changes.Length, PointerSample.MaxChanges)];

        // Counted, not asked: the writer's BaseStream flushes on every read of it.
        if (_truncated || _bytes + FrameBytes + (changes.Length * ChangeBytes) > _maxBytes)
        {
            _truncated = true;
            return;
        }

        _hashing = _pending with { StepsCut = (byte)platform.Physics.LastStepsCut };
        changes.CopyTo(_hashingChanges);
        _hashingChangeCount = changes.Length;
        _hash.Start(platform);
    }

    /// <summary>Ends the recording with the hashes the replay compares at its end.</summary>
    public void Finish(IReadOnlyList<ReplayHash> hashes)
    {
        if (_finished || Failure is not null)
        {
            return;
        }

        WriteHashed();
        if (Failure is not null)
        {
            return;
        }

        _finished = true;
        try
        {
            _writer.Write(Replay.EndTag);
            _writer.Write(_truncated);
            _writer.Write(hashes.Count);
            foreach (var hash in hashes)
            {
                _writer.Write(hash.Name);
                _writer.Write(hash.Value);
            }

            _writer.Flush();
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
    }

    /// <summary>Writes what is pending and closes the file; without <see cref="Finish"/> the run reads as unfinished.</summary>
    public void Dispose()
    {
        if (!_finished && Failure is null)
        {
            WriteHashed();
        }
        else if (_hash.Pending)
        {
            _hash.Collect();
        }

        _hash.Dispose();
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The bytes the disk did not take are lost; the stream is closed all the same.
        }
    }

    // The frame whose hash was started, now with it; the frame before that is already in the file.
    private void WriteHashed()
    {
        if (!_hash.Pending)
        {
            return;
        }

        var frame = _hashing with { StateHash = _hash.Collect() };
        try
        {
            WriteFrame(frame, _hashingChanges.AsSpan(0, _hashingChangeCount));
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
    }

    private void WriteHeader(ReplayHeader header)
    {
        _writer.Write(Replay.Magic);
        _writer.Write(header.Format);
        _writer.Write(header.GameVersion);
        _writer.Write(header.Seed);
        WritePairs(header.Options);
        WritePairs(header.Store);

        _writer.Flush();
    }

    private void WritePairs(IReadOnlyList<KeyValuePair<string, int>> pairs)
    {
        _writer.Write(pairs.Count);
        foreach (var (key, value) in pairs)
        {
            _writer.Write(key);
            _writer.Write(value);
        }
    }

    private void WriteFrame(ReplayFrame frame, ReadOnlySpan<PointerChange> changes)
    {
        _writer.Write(Replay.FrameTag);
        _writer.Write(frame.FrameSeconds);
        _writer.Write(frame.ScreenWidth);
        _writer.Write(frame.ScreenHeight);
        _writer.Write(frame.Pointer.Position.X);
        _writer.Write(frame.Pointer.Position.Y);
        _writer.Write((byte)((frame.Pointer.IsDown ? 1 : 0) | (frame.Paused ? 2 : 0)));
        _writer.Write((uint)frame.Keys.Keys);
        _writer.Write((uint)frame.Keys.Pad);
        _writer.Write(frame.Keys.Stick.X);
        _writer.Write(frame.Keys.Stick.Y);
        _writer.Write((uint)frame.Keys.Pressed);
        _writer.Write((uint)frame.Keys.PadPressed);
        _writer.Write(frame.Keys.Asks.Bits);
        _writer.Write((byte)changes.Length);
        foreach (var change in changes)
        {
            _writer.Write(change.Position.X);
            _writer.Write(change.Position.Y);
            _writer.Write(change.IsDown);
        }

        _writer.Write(frame.StateHash);
        _writer.Write(frame.StepsCut);
        _bytes += FrameBytes + (changes.Length * ChangeBytes);
        Frames++;
        if (++_sinceFlush >= FlushEveryFrames)
        {
            _sinceFlush = 0;
            _writer.Flush();
        }
    }
}
