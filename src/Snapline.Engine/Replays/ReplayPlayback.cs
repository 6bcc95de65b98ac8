using System.Globalization;
using Snapline.Engine.Input;

namespace Snapline.Engine.Replays;

/// <summary>
/// Plays a replay back through the host's own loop: before each frame <see cref="Apply"/> feeds the
/// recorded input and gives the frame time, after it <see cref="Check"/> compares the scene's hash with
/// the recorded one, and at the end <see cref="Verdict"/> compares the end hashes. As a run's input source
/// it plays the recorded input whatever the host read.
/// </summary>
public sealed class ReplayPlayback(Replay replay) : IInputSource
{
    private int _next;

    /// <summary>The replay being played.</summary>
    public Replay Replay => replay;

    /// <summary>Whether every recorded frame has run.</summary>
    public bool IsDone => _next >= replay.Frames.Count;

    /// <summary>The first frame (1-based) whose scene differed from the recording, or null.</summary>
    public int? FirstDifferentFrame { get; private set; }

    /// <summary>Feeds the next recorded frame's input to <paramref name="platform"/> and returns its frame time.</summary>
    public float Apply(Platform platform)
    {
        var frame = replay.Frames[_next];
        frame.Apply(platform);
        return frame.FrameSeconds;
    }

    /// <inheritdoc />
    public FrameInput Next(Platform platform, in FrameInput read) => replay.Frames[_next].Input;

    /// <inheritdoc />
    public void Ran(Platform platform) => Check(platform);

    /// <summary>Compares the state the frame left with the recording and moves to the next frame.</summary>
    public void Check(Platform platform)
    {
        var recorded = replay.Frames[_next].StateHash;
        _next++;
        if (FirstDifferentFrame is null && StateHash.Of(platform) != recorded)
        {
            FirstDifferentFrame = _next;
        }
    }

    /// <summary>
    /// The outcome in one line: a match, or the first frame where the runs parted, or why nothing could be
    /// compared. <paramref name="now"/> are the end hashes of the replayed run, named as when recorded.
    /// </summary>
    public ReplayVerdict Verdict(IReadOnlyList<ReplayHash> now)
    {
        var frames = _next.ToString(CultureInfo.InvariantCulture);
        if (FirstDifferentFrame is { } frame)
        {
            return new ReplayVerdict(false, $"Replay differs: the runs part at frame {frame.ToString(CultureInfo.InvariantCulture)} of {frames}.");
        }

        if (!IsDone)
        {
            return new ReplayVerdict(true, $"Replay stopped at frame {frames} of {replay.Frames.Count.ToString(CultureInfo.InvariantCulture)}: every frame so far matches.");
        }

        if (replay.FinalHashes is not { } recorded)
        {
            return new ReplayVerdict(false, $"Replay of an unfinished run: all {frames} recorded frames match, but it has no end hashes to compare.");
        }

        foreach (var hash in recorded)
        {
            var mine = now.FirstOrDefault(h => h.Name == hash.Name);
            if (mine.Name is null)
            {
                return new ReplayVerdict(false, $"Replay differs: the recording has a {hash.Name} hash this run does not make.");
            }

            if (mine.Value != hash.Value)
            {
                return new ReplayVerdict(false, $"Replay differs: every frame matches, but the {hash.Name} hash at the end does not ({hash.Value:x16} recorded, {mine.Value:x16} now).");
            }
        }

        var names = string.Join(" and ", recorded.Select(h => h.Name));
        var cut = replay.Truncated ? " (the recording was cut at its size limit)" : "";
        return new ReplayVerdict(true, $"Replay matches: {frames} frames, same {names} {(recorded.Count == 1 ? "hash" : "hashes")}{cut}.");
    }
}
