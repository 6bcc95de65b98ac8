/*
 * Records runs of the game into memory, plays the bytes back on a fresh host and compares the two.
 * Record boots a host, attaches a recorder, lets a script drive the game and returns the file with
 * some facts about the run. Play boots another host from the store in the file's header, feeds it
 * the recorded frames and returns a verdict built from the end hashes. The stress tests use their
 * own pair, RecordStress and PlayStress, because the crowd is dropped by the caller and not by
 * recorded input. Other tests change, cut or limit the bytes to see how reading and playback
 * report it.
 */
using Snapline.Engine;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Engine.UI;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Replays;

/// <summary>Runs recorded on the headless host and played back through the same loop.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Boot gives this seed to the recording host and to the playback host alike; different seeds
    /// could part the runs for a reason no test is about.
    /// </summary>
    private const int Seed = 3;

    [Fact]
    public void A_won_and_a_lost_level_replay_to_a_match()
    {
        var won = Record(WinLevelOneAndPressNext);
        var lost = Record(LaunchEarlyAndRestart);

        var wonVerdict = Play(won.File);
        var lostVerdict = Play(lost.File);

        Assert.True(wonVerdict.Matches, wonVerdict.Message);
        Assert.True(lostVerdict.Matches, lostVerdict.Message);
        Assert.Contains($"{won.Frames} frames", wonVerdict.Message, StringComparison.Ordinal);
        // The two scripts must end with different stores, or two matches would say little about
        // what the end hashes can tell apart.
        Assert.NotEqual(won.StoreHash, lost.StoreHash);
    }

    // As --level 1 over a progress of level 5, alone or with a setting's flag over a store that never held it:
    // the replay holds what the run held over what the store kept.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_played_again_below_the_progress_replays_to_a_match(bool reducedMotionFlag)
    {
        var kept = new MemoryPreferenceStore();
        foreach (var (key, value) in new[] { (PrefKeys.Level, 5), (PrefKeys.LevelsCount, 12), (PrefKeys.Sound, 1), (PrefKeys.Vibrate, 1) })
        {
            kept.Set(key, value);
        }

        var session = new SessionPreferenceStore(kept);
        LevelProgress.Play(session, 1);
        if (reducedMotionFlag)
        {
            session.Hold(PlayerSettings.ReducedMotion, 1);
        }

        var run = Record(WinLevelOneAndPressNext, prefs: session);
        // The script ends with the session at level 2, while the kept store must still say 5.
        Assert.Equal(5, kept.Get(PrefKeys.Level));

        var verdict = Play(run.File);

        Assert.True(verdict.Matches, verdict.Message);
    }

    [Fact]
    public void A_changed_level_file_reports_the_frame_where_the_runs_part()
    {
        var run = Record(WinLevelOneAndPressNext);

        // A grippier floor: nothing differs until the stickmen run on it.
        var verdict = Play(run.File, platform => platform.Templates.Register(ChangedLevelOne("\"friction\": 0.3", "\"friction\": 0.9")));

        Assert.False(verdict.Matches);
        // Takes the number that follows "frame " in the verdict, so the test depends on that
        // wording.
        var frame = int.Parse(verdict.Message.Split("frame ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // FirstRelease is 0 when no lift was seen to open, so the check above 1 shows that the
        // release was noticed. The runs must part later than that, once there are stickmen on the
        // floor.
        Assert.True(frame > run.FirstRelease && run.FirstRelease > 1, $"the runs part at frame {frame}, the lift opened at frame {run.FirstRelease}");
        Assert.StartsWith("Replay differs: the runs part at frame ", verdict.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_moved_piece_parts_the_runs_at_the_first_frame()
    {
        var run = Record(WinLevelOneAndPressNext);

        // The piece starts 0.25 further along x, so the state differs before any input and the
        // first frame's hash already disagrees.
        var verdict = Play(run.File, platform => platform.Templates.Register(ChangedLevelOne("\"from\": [-2.75, 6.75], \"to\": [-0.5, 6.75]", "\"from\": [-2.5, 6.75], \"to\": [-0.5, 6.75]")));

        Assert.Equal("Replay differs: the runs part at frame 1 of " + run.Frames + ".", verdict.Message);
    }

    [Theory]
    [InlineData(0, (byte)'X', "run.snapreplay is not a Snapline replay.")]
    [InlineData(8, (byte)1, "run.snapreplay is a replay of format 1")]
    [InlineData(8, (byte)2, "run.snapreplay is a replay of format 2")]
    [InlineData(8, (byte)3, "run.snapreplay is a replay of format 3")]
    [InlineData(8, (byte)7, "run.snapreplay is a replay of format 7")]
    public void A_file_of_another_format_is_refused_in_one_line(int offset, byte value, string message)
    {
        var file = Record(host => host.Step(10)).File;
        // Offset 0 is the first letter of the eight-byte magic; offset 8 is the low byte of the
        // format number right behind it. The rest of the file stays valid.
        file[offset] = value;

        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(new MemoryStream(file), "run.snapreplay", GameReplay.Version));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_file_of_another_game_version_is_refused_in_one_line()
    {
        var stream = new MemoryStream();
        // A finished recording with no frames is enough here: the version in the header is the one
        // thing that should stop it from being read.
        using (var recorder = new ReplayRecorder(stream, new ReplayHeader("0.9-old", Seed, [], [])))
        {
            recorder.Finish([]);
        }

        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(new MemoryStream(stream.ToArray()), "old.snapreplay", GameReplay.Version));

        Assert.Equal($"old.snapreplay was recorded by Snapline 0.9-old; this is Snapline {GameReplay.Version}, which cannot play it back exactly.", error.Message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(GameReplay.MaxStress + 1)]
    [InlineData(int.MaxValue)]
    public void A_replay_asking_for_a_crowd_no_run_drops_is_refused_in_one_line(int stress)
    {
        // Read through GameReplay, which knows the limits of the crowd; the cases lie just below
        // the range, just above it and at the largest int.
        var error = Assert.Throws<ReplayFormatException>(() => GameReplay.Read(new MemoryStream(WithStress(stress)), "run.snapreplay"));

        Assert.Equal($"run.snapreplay asks for a crowd of {stress} stickmen, where a run drops 0 to 10000.", error.Message);
    }

    /// <summary>
    /// Both ends of the accepted range and the smallest real crowd must pass the check that refuses
    /// the values above.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(GameReplay.MaxStress)]
    public void The_crowd_a_run_dropped_is_read_back_from_its_replay(int stress)
        => Assert.Equal(stress, GameReplay.Stress(GameReplay.Read(new MemoryStream(WithStress(stress)), "run.snapreplay").Header));

    // Formats before the staggered drop dropped columns: such a replay (4 in its own layout) still drops
    // columns and matches, and a run of 5 read as 6, or of 6 read as 5, parts once the crowd lands.
    [Theory]
    [InlineData(Replay.AsksInKeysFormat)]
    [InlineData(GameReplay.StaggeredDropFormat - 1)]
    [InlineData(GameReplay.StaggeredDropFormat)]
    public void A_stress_run_replays_to_a_match_with_the_crowd_its_format_dropped(int format)
    {
        // The recorder is not asked for a format below the one with the asks field. The format 4
        // case is recorded in that later format and then rewritten by FormatFourWriter.
        var file = RecordStress(Math.Max(format, Replay.AsksFieldFormat));
        if (format == Replay.AsksInKeysFormat)
        {
            file = FormatFourWriter.Write(Replay.Read(new MemoryStream(file), "run", GameReplay.Version));
        }

        var verdict = PlayStress(file);

        Assert.True(verdict.Matches, verdict.Message);
        // Format 4 lays out its frames differently, so changing just its number would make the
        // frames unreadable instead of switching the drop.
        if (format != Replay.AsksInKeysFormat)
        {
            var other = file.ToArray();
            // Overwrites the low byte of the format number in a copy: the staggered format becomes
            // the one before it, and the earlier one becomes staggered. The crowd then drops in
            // the other pattern over the same recorded frames.
            other[Replay.Magic.Length] = (byte)(format == GameReplay.StaggeredDropFormat ? format - 1 : GameReplay.StaggeredDropFormat);
            Assert.StartsWith("Replay differs: the runs part at frame ", PlayStress(other).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_run_that_never_ended_still_plays_and_says_it_has_nothing_to_compare()
    {
        var file = Record(host => host.Step(30), finish: false).File;
        // With no end record, the file ends in frame 30. Cutting half a frame leaves that one
        // incomplete, so 29 whole frames remain to be compared.
        var cut = file[..^(ReplayRecorder.FrameBytes / 2)];

        var verdict = Play(cut);

        Assert.False(verdict.Matches);
        Assert.Equal("Replay of an unfinished run: all 29 recorded frames match, but it has no end hashes to compare.", verdict.Message);
    }

    [Fact]
    public void The_size_limit_keeps_the_first_frames_and_the_end_hashes()
    {
        // A run with no frames and no ending is just the header, which gives its size in bytes;
        // the limit then leaves room for exactly 20 frames.
        var header = Record(_ => { }, finish: false).File.Length;
        var file = Record(host => host.Step(60), maxBytes: header + (ReplayRecorder.FrameBytes * 20)).File;

        var replay = Replay.Read(new MemoryStream(file), "run", GameReplay.Version);

        Assert.True(replay.Truncated);
        Assert.Equal(20, replay.Frames.Count);
        // The end hashes are written even though the limit is used up, so a truncated replay can
        // still be given a verdict.
        Assert.NotNull(replay.FinalHashes);
    }

    [Fact]
    public void A_disk_that_fills_ends_the_recording_not_the_run_and_the_frames_it_took_still_play()
    {
        var header = Record(_ => { }, finish: false).File.Length;
        // The disk has room for 100 frames and 7 bytes of the next, so the write fails in the
        // middle of a frame. The script still steps all 300 frames without an exception.
        var run = Record(host => host.Step(300), diskBytes: header + (ReplayRecorder.FrameBytes * 100) + 7);

        var verdict = Play(run.File);

        // The partly written frame is not counted, and playback passes over its 7 bytes.
        Assert.Equal(100, run.Frames);
        Assert.StartsWith("No space left", run.Failure, StringComparison.Ordinal);
        Assert.Equal("Replay of an unfinished run: all 100 recorded frames match, but it has no end hashes to compare.", verdict.Message);
    }

    // One click of the switch and three taps of M, each inside one frame: dropping either kind from the file ends on sound off.
    [Fact]
    public void A_run_with_presses_inside_frames_replays_to_a_match()
    {
        var run = Record(PlayQuickly);
        var replay = Replay.Read(new MemoryStream(run.File), "run", GameReplay.Version);

        var verdict = Play(run.File);

        Assert.True(verdict.Matches, verdict.Message);
        // Two changes with the pointer up at the end are a press and a release inside one frame;
        // the pointer's state at the frame's end alone would not show the click.
        Assert.Contains(replay.Frames, f => f.Pointer.Changes.Length == 2 && !f.Pointer.IsDown);
        Assert.Equal(3, replay.Frames.Count(f => f.Keys.Pressed == Keys.M));
    }

    // Replays of format 4 kept the pause menu's asks as presses of key bits 10 and 11; they still open what they asked for.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replay_of_format_4_with_the_menus_ask_in_its_key_bits_opens_what_was_asked(bool settings)
    {
        var ask = settings ? KeyMeanings.OpenSettings : KeyMeanings.OpenLevelSelect;
        // A function and not a value, because the panel is asked for again on the playback host,
        // where Instance is another object.
        bool Opened() => settings ? SettingsPanel.Instance!.IsOpen : LevelSelect.Instance!.IsOpen;
        var run = Record(host =>
        {
            host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "level 1");
            host.StepSeconds(1.1f);
            host.Ask(ask);
            host.Step(30);
            Assert.True(Opened(), "the ask opened it while recording");
        });

        // Reads the new file, rewrites it as format 4 and reads that, so what is played has been
        // through the old layout.
        var old = Replay.Read(new MemoryStream(FormatFourWriter.Write(Replay.Read(new MemoryStream(run.File), "run", GameReplay.Version))), "old", GameReplay.Version);
        Assert.Equal(ask, Assert.Single(old.Frames, f => !f.Keys.Asks.IsNone).Keys.Asks);
        // 0xC00 is bits 10 and 11. The reader must move them into Asks and clear them here, or the
        // ask would also count as key presses.
        Assert.All(old.Frames, f => Assert.Equal(Keys.None, (f.Keys.Keys | f.Keys.Pressed) & (Keys)0xC00));

        // Done by hand instead of through Play, which shuts its host down before returning; the
        // panel has to be looked at while the host still runs.
        var host = Boot(GameReplay.StartingStore(old.Header), null);
        var playback = new ReplayPlayback(old);
        host.Play(playback);
        Assert.True(Opened(), "the old file's ask opened it on playback");
        var verdict = playback.Verdict(GameReplay.EndHashes(host.Platform));
        host.Platform.Shutdown();
        Assert.True(verdict.Matches, verdict.Message);
    }

    private static void PlayQuickly(HeadlessHost host)
    {
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "level 1");
        host.StepSeconds(1.05f);
        var sound = GameUI.Instance!._soundButton!.Transform;
        var pointer = host.Platform.Pointer;
        // The button's place on the canvas is turned into screen pixels, because the click goes in
        // through the pointer like a player's.
        host.ClickWithinFrame(Canvas.CanvasToScreen(PiecePress.CanvasOf(sound)!.PositionOf(sound), pointer.ScreenWidth, pointer.ScreenHeight));
        for (var i = 0; i < 3; i++)
        {
            host.TapKeyWithinFrame(Keys.M);
            // A step after each tap puts the three presses in three separate frames, which the
            // test counts.
            host.Step();
        }

        host.ClickWithinFrame(PiecePress.PressPoint(host.Platform, host.Scene.FindAllWithTag("Door").First())!.Value);
        host.Step(30);
        // Sound starts at 1 and is switched four times, once by the click and three times by M, so
        // it ends at 1. Without the click there are three switches, without the taps one, and both
        // end at 0.
        Assert.Equal(1, host.Prefs.Get(PrefKeys.Sound));
    }

    private static LevelTemplate ChangedLevelOne(string from, string to)
    {
        var text = File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "1.json"));
        // Replace returns the text unchanged when it finds nothing, so a level file edited later
        // would quietly turn the test into a comparison of equal levels; this stops it first.
        Assert.Contains(from, text, StringComparison.Ordinal);
        return new LevelTemplate(LevelLoader.Parse("1.json", text.Replace(from, to, StringComparison.Ordinal)), StickmanTemplate.Create());
    }

    /// <summary>
    /// The order matters: the content is installed first, prepare may then replace parts of it, and
    /// the boot scene loads last and sees the result. A store passed in is left as it is; the
    /// default progress is filled in only when there is none.
    /// </summary>
    private static HeadlessHost Boot(IPreferenceStore? prefs, Action<Platform>? prepare)
    {
        var host = new HeadlessHost(seed: Seed, prefs: prefs);
        GameContent.Install(host.Platform);
        prepare?.Invoke(host.Platform);
        if (prefs is null)
        {
            host.Prefs.Set(PrefKeys.Level, 1);
            host.Prefs.Set(PrefKeys.LevelsCount, 12);
            host.Prefs.Set(PrefKeys.Sound, 1);
            host.Prefs.Set(PrefKeys.Vibrate, 1);
        }

        host.Platform.Scenes.LoadNow(BootScene.Name);
        return host;
    }

    private static Recording Record(Action<HeadlessHost> play, bool finish = true, long maxBytes = long.MaxValue, IPreferenceStore? prefs = null, long diskBytes = long.MaxValue)
    {
        var host = Boot(prefs, null);
        var stream = new SmallDiskStream(diskBytes);
        // The header is taken after boot and before the script runs, so it describes the store the
        // run starts from.
        var recorder = new ReplayRecorder(stream, GameReplay.Header(host.Platform), maxBytes);
        host.Recorder = recorder;
        var firstRelease = 0;
        // The watch reports the release again in later frames, so only the first number is kept; 0
        // stands for no release yet.
        host.Platform.PointerDriver = new ReleaseWatch(host.Platform.PointerDriver!, frame => firstRelease = firstRelease == 0 ? frame : firstRelease);
        play(host);
        // Taken while the platform still runs, and also for unfinished recordings, because the
        // returned StoreHash needs it.
        var hashes = GameReplay.EndHashes(host.Platform);
        if (finish)
        {
            recorder.Finish(hashes);
        }

        recorder.Dispose();
        host.Platform.Shutdown();
        return new Recording(stream.ToArray(), recorder.Frames, hashes[0].Value, firstRelease, recorder.Failure);
    }

    private static ReplayVerdict Play(byte[] file, Action<Platform>? prepare = null)
    {
        var replay = Replay.Read(new MemoryStream(file), "run", GameReplay.Version);
        // The store comes from the header, so Boot adds no defaults and playback starts from what
        // the recording started with.
        var host = Boot(GameReplay.StartingStore(replay.Header), prepare);
        var playback = new ReplayPlayback(replay);
        host.Play(playback);
        var verdict = playback.Verdict(GameReplay.EndHashes(host.Platform));
        host.Platform.Shutdown();
        return verdict;
    }

    // Three layers of stickmen dropped on level 1, left to fall for two seconds.
    private static byte[] RecordStress(int format)
    {
        const int Stress = 400;
        var host = Boot(null, null);
        // Only the format number is changed; the drop pattern on the next line is worked out from
        // this header, as PlayStress does from the file.
        var header = GameReplay.Header(host.Platform, Stress) with { Format = format };
        var crowd = new StressCrowd(Stress, GameReplay.Drop(header));
        var stream = new MemoryStream();
        var recorder = new ReplayRecorder(stream, header);
        host.Recorder = recorder;
        for (var frame = 0; frame < 150; frame++)
        {
            // Called before the step in each frame. PlayStress keeps the same order, so the crowd
            // appears in the same frame on playback.
            crowd.DropWhenReady(host.Platform);
            host.Step();
        }

        // Makes sure the whole crowd was dropped within the 150 frames; otherwise a match would
        // prove nothing about the pattern.
        Assert.Equal(Stress, host.Scene.FindAllWithTag(StickmanTemplate.Tag).Length);
        recorder.Finish(GameReplay.EndHashes(host.Platform));
        recorder.Dispose();
        host.Platform.Shutdown();
        return stream.ToArray();
    }

    private static ReplayVerdict PlayStress(byte[] file)
    {
        var replay = GameReplay.Read(new MemoryStream(file), "run");
        var host = Boot(GameReplay.StartingStore(replay.Header), null);
        var crowd = new StressCrowd(GameReplay.Stress(replay.Header), GameReplay.Drop(replay.Header));
        var playback = new ReplayPlayback(replay);
        // Does frame by frame what other tests leave to host.Play, since the crowd must be dropped
        // between frames. Apply supplies the recorded input and the argument for RunFrame, and
        // Check compares the state once the frame has run.
        while (!playback.IsDone)
        {
            crowd.DropWhenReady(host.Platform);
            host.Platform.RunFrame(playback.Apply(host.Platform));
            playback.Check(host.Platform);
        }

        var verdict = playback.Verdict(GameReplay.EndHashes(host.Platform));
        host.Platform.Shutdown();
        return verdict;
    }

    private static void WinLevelOneAndPressNext(HeadlessHost host)
    {
        var player = new AutoPlayer();
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "level 1");
        // At most 1200 frames. The pattern also holds while there is no manager, so the loop
        // carries on through the change of scene.
        for (var i = 0; i < 60 * 20 && GameManager.Instance is not { Level: 2 }; i++)
        {
            player.Step(host);
        }

        // Fails here if the bot ran out of frames, before an unfinished win is taken for a
        // recording of one.
        Assert.Equal(2, host.Prefs.Get(PrefKeys.Level));
        host.Step(30);
    }

    private static void LaunchEarlyAndRestart(HeadlessHost host)
    {
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "level 1");
        var manager = GameManager.Instance!;
        host.PressKey(Keys.Tab);
        host.KeyDown(Keys.Space);
        // Space is held until the counter drops, which shows that one piece has been placed by
        // key.
        host.StepUntil(() => manager.DoorCounter < manager.TotalCounter, 60 * 6, "a piece placed by key");
        host.KeyUp(Keys.Space);
        host.StepSeconds(1.2f);
        // Up to three rounds of Tab and Enter, ending as soon as the placement stage is over; the
        // check below fails if it is not.
        for (var i = 0; i < 3 && manager.IsPlacementStage; i++)
        {
            host.PressKey(Keys.Tab);
            host.PressKey(Keys.Enter);
        }

        Assert.False(manager.IsPlacementStage);
        host.StepUntil(() => GameUI.Instance!._gameOverPanel!.SceneObject.ActiveInScene, 60 * 8, "the game-over panel");
        host.StepSeconds(1.5f);
        host.PressKey(Keys.Enter);
        // A different manager instance shows that the level was loaded again and not just reset.
        host.StepUntil(() => GameManager.Instance != manager, 10, "the level again");
        host.Step(30);
    }

    /// <summary>
    /// FirstRelease is 0 if no lift opened; StoreHash is the first of the end hashes; Failure is
    /// the recorder's own account of why it stopped.
    /// </summary>
    private sealed record Recording(byte[] File, int Frames, ulong StoreHash, int FirstRelease, string? Failure);

    /// <summary>A file on a disk that holds <paramref name="room"/> bytes: a write past them fails as a full disk's does.</summary>
    private sealed class SmallDiskStream(long room) : MemoryStream
    {
        /// <summary>
        /// Sends span writes through the array version, so both ways of writing meet the same
        /// limit.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Writes what still fits before failing: with 2 bytes of room left, a write of 4
            // stores 2 and then throws. Clamping also keeps the cast to int in range when room is
            // long.MaxValue.
            var fits = (int)Math.Clamp(room - Position, 0, count);
            base.Write(buffer, offset, fits);
            if (fits < count)
            {
                throw new IOException("No space left on device", 28);
            }
        }
    }

    // Notes the frame in which the first lift let its stickmen out, seen from the input stage of the next.
    private sealed class ReleaseWatch(IPointerDriver inner, Action<int> released) : IPointerDriver
    {
        public PointerSample Drive(Platform platform, PointerSample fed)
        {
            if (GameManager.Instance is { _stickmanAnimatorsList.Count: > 0 })
            {
                // This runs before the current frame's game logic, so the stickmen seen here were
                // let out one frame earlier. The pointer sample itself is passed on to the wrapped
                // driver unchanged.
                released((int)platform.Clock.FrameCount - 1);
            }

            return inner.Drive(platform, fed);
        }
    }

    private static byte[] WithStress(int stress)
    {
        using var host = new HeadlessHost();
        // Replaces the options with the stress value alone. No frame is needed, since the tests
        // look only at the header.
        var header = GameReplay.Header(host.Platform) with { Options = [new("stress", stress)] };
        var stream = new MemoryStream();
        using (var recorder = new ReplayRecorder(stream, header))
        {
            recorder.Finish([]);
        }

        return stream.ToArray();
    }
}
