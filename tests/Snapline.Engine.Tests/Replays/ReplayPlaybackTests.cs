/*
 * Records a short run in memory, plays it back on a fresh host and checks what the playback says
 * about the two. Record and Play both call Build, so they start from the same scene, and Play can
 * nudge the box in chosen frames to make the runs part. The playback must see each frame in order,
 * Next before it runs and Ran after it, before its verdict is asked for. The verdict looks at the
 * frames first and then at the end hashes by name.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Replays;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Replays;

/// <summary>A recorded run played back as a run's input source: where it parts from the recording, and how its end compares.</summary>
public sealed class ReplayPlaybackTests
{
    private const string Version = "0.1.0+test";
    private const int Frames = 20;
    /// <summary>
    /// The end hashes that Record writes; a verdict given the same pair finds no difference at the
    /// end.
    /// </summary>
    private static readonly ReplayHash[] _end = [new("store", 0x1111), new("reports", 0x2222)];

    /// <summary>
    /// Frames count from 1, and the first and last are both covered. The order of the nudges does
    /// not matter: 7 and 3 part at 3, and later nudges leave the first difference where it was.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 7 }, 7)]
    [InlineData(new[] { Frames }, Frames)]
    [InlineData(new[] { 7, 3 }, 3)]
    [InlineData(new[] { 12, 13, 14 }, 12)]
    public void A_playback_that_parts_from_the_recording_names_the_first_frame_that_differs(int[] nudged, int parted)
    {
        var playback = new ReplayPlayback(Replay.Read(new MemoryStream(Record()), "run.snapreplay", Version));

        Play(playback, frame => nudged.Contains(frame));

        Assert.Equal(parted, playback.FirstDifferentFrame);
        // The end hashes given here match, so the parted frame alone fails the verdict.
        var verdict = playback.Verdict(_end);
        Assert.False(verdict.Matches);
        Assert.Equal($"Replay differs: the runs part at frame {parted} of {Frames}.", verdict.Message);
    }

    /// <summary>
    /// The last case swaps the two values: the same numbers under the wrong names must still fail,
    /// and the message names the store hash, the first that differs.
    /// </summary>
    [Theory]
    [InlineData(0x1111, 0x2222, true, "Replay matches: 20 frames, same store and reports hashes.")]
    [InlineData(0x1112, 0x2222, false, "Replay differs: every frame matches, but the store hash at the end does not (0000000000001111 recorded, 0000000000001112 now).")]
    [InlineData(0x1111, 0x0222, false, "Replay differs: every frame matches, but the reports hash at the end does not (0000000000002222 recorded, 0000000000000222 now).")]
    [InlineData(0x2222, 0x1111, false, "Replay differs: every frame matches, but the store hash at the end does not (0000000000001111 recorded, 0000000000002222 now).")]
    public void The_verdict_compares_every_end_hash_by_name(ulong store, ulong reports, bool matches, string message)
    {
        var playback = new ReplayPlayback(Replay.Read(new MemoryStream(Record()), "run.snapreplay", Version));
        Play(playback, _ => false);

        var verdict = playback.Verdict([new ReplayHash("store", store), new ReplayHash("reports", reports)]);

        Assert.Null(playback.FirstDifferentFrame);
        Assert.Equal((matches, message), (verdict.Matches, verdict.Message));
    }

    [Fact]
    public void An_end_hash_this_run_does_not_make_fails_the_verdict()
    {
        var playback = new ReplayPlayback(Replay.Read(new MemoryStream(Record()), "run.snapreplay", Version));
        Play(playback, _ => false);

        // The store hash matches, so what fails the verdict is the recorded reports hash that has
        // no partner here.
        var verdict = playback.Verdict([new ReplayHash("store", 0x1111)]);

        Assert.Equal((false, "Replay differs: the recording has a reports hash this run does not make."), (verdict.Matches, verdict.Message));
    }

    [Fact]
    public void A_recording_closed_without_its_end_keeps_every_frame_and_each_matches()
    {
        // The recorder is disposed without Finish, so the file has its frames but no end record;
        // it must still be readable.
        var playback = new ReplayPlayback(Replay.Read(new MemoryStream(Record(finish: false)), "run.snapreplay", Version));

        Play(playback, _ => false);

        Assert.Equal(Frames, playback.Replay.Frames.Count);
        Assert.Equal($"Replay of an unfinished run: all {Frames} recorded frames match, but it has no end hashes to compare.", playback.Verdict(_end).Message);
    }

    // The window's reader fills one buffer of presses for every frame: each frame must keep its own.
    [Fact]
    public void Each_frame_keeps_its_own_presses_when_the_reader_reuses_its_buffer()
    {
        var stream = new MemoryStream();
        var host = new HeadlessHost();
        Build(host.Platform);
        // One array serves all three frames and is overwritten each time round. If a frame held on
        // to the array instead of its contents, the positions would come back as 3, 3, 3 and not
        // 1, 2, 3.
        var buffer = new PointerChange[1];
        using (var recorder = new ReplayRecorder(stream, new ReplayHeader(Version, 1, [], [])))
        {
            for (var frame = 1; frame <= 3; frame++)
            {
                buffer[0] = new PointerChange(new Vector2(frame, 0), frame % 2 == 1);
                var pointer = new PointerSample(new Vector2(frame, 0), frame % 2 == 1) { Changes = buffer };
                // Without a host to drive the recorder, the test does it by hand: Capture takes
                // the input before the frame runs, Commit takes the platform's state after it.
                recorder.Capture(new FrameInput(1f / 60f, 100, 100, pointer, default));
                host.Platform.RunFrame(1f / 60f);
                recorder.Commit(host.Platform);
            }

            recorder.Finish(_end);
        }

        host.Dispose();
        // ToArray still works on a MemoryStream that has been closed, so it does not matter
        // whether the recorder closed it.
        var frames = Replay.Read(new MemoryStream(stream.ToArray()), "run.snapreplay", Version).Frames;
        Assert.Equal([1f, 2f, 3f], frames.Select(f => f.Pointer.Changes.Span[0].Position.X));
    }

    [Fact]
    public void Playback_feeds_the_recorded_input_whatever_the_host_read()
    {
        var playback = new ReplayPlayback(Replay.Read(new MemoryStream(Record()), "run.snapreplay", Version));
        var host = new HeadlessHost();
        // Seconds, screen size and pause all differ from the recording, so any of them leaking
        // through from the host would show.
        var read = new FrameInput(0.5f, 10, 20, new PointerSample(new Vector2(1, 1), true), default, Paused: true);

        var input = playback.Next(host.Platform, read);

        Assert.Equal(playback.Replay.Frames[0].Input, input);
        // The line above compares the playback with the file it read; these fixed numbers also pin
        // what the recorder wrote into that file.
        Assert.Equal((1f / 60f, 1080f, 1920f, false), (input.Seconds, input.ScreenWidth, input.ScreenHeight, input.Paused));
        host.Dispose();
    }

    // A box the pointer pushes a little further each frame: a push out of turn shows in every later hash.
    private static byte[] Record(bool finish = true)
    {
        var stream = new MemoryStream();
        var host = new HeadlessHost();
        Build(host.Platform);
        var recorder = new ReplayRecorder(stream, new ReplayHeader(Version, 1, [], []));
        // From here the host hands each step's input and result to the recorder, so the loop only
        // moves the pointer and steps.
        host.Recorder = recorder;
        for (var frame = 1; frame <= Frames; frame++)
        {
            host.PointerDown(new Vector2(frame * 10, 100));
            host.Step();
        }

        if (finish)
        {
            recorder.Finish(_end);
        }

        recorder.Dispose();
        host.Dispose();
        return stream.ToArray();
    }

    // The run's own loop, with the box pushed aside before each frame that nudge names.
    private static void Play(ReplayPlayback playback, Func<int, bool> nudge)
    {
        var host = new HeadlessHost();
        Build(host.Platform);
        // Held as the interface, so the loop uses just what a run knows of its input source.
        IInputSource source = playback;
        for (var frame = 1; !source.IsDone; frame++)
        {
            // The host's own input is left at default because the playback supplies the recorded
            // one.
            var input = source.Next(host.Platform, default);
            input.Apply(host.Platform);
            // The nudge falls after Next and before the frame runs, so it counts towards this
            // frame's result and the playback reports this very number.
            if (nudge(frame))
            {
                host.Scene.FindRoot("Box")!.Transform.LocalPosition += new Vector3(0.25f, 0, 0);
            }

            host.Platform.RunFrame(input.Seconds);
            // Called once the frame has run, so the playback can compare the state it left with
            // the recorded one; this also holds for the last frame, before IsDone ends the loop.
            source.Ran(host.Platform);
        }

        host.Dispose();
    }

    /// <summary>
    /// Used for recording and for playing: a change to the scene here reaches both sides, so they
    /// still start alike.
    /// </summary>
    private static void Build(Platform platform)
    {
        platform.Scenes.Register("Drag", scene => scene.Create("Box").Attach<FollowPointer>());
        platform.Scenes.LoadNow("Drag");
    }

    private sealed class FollowPointer : Behaviour
    {
        /// <summary>
        /// Adds to the position instead of setting it, so an early difference is carried on. With
        /// the pointer at 10 times the frame number, frame 1 adds 0.01 and frame 20 adds 0.2, 2.1
        /// in all.
        /// </summary>
        protected internal override void OnUpdate() => Transform.LocalPosition += new Vector3(Pointer.Position.X / 1000f, 0, 0);
    }
}
