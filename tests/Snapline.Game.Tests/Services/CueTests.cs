/*
 * Runs levels on a headless host whose audio records what is played, then compares the recorded
 * clips with the expected cues. Played drives a bot from the level's start until the result panel
 * has led to a new GameManager, and returns the host with its recording. Names folds the plop
 * variants into one word and AssertInOrder looks for the cues as a subsequence, so tests add
 * counts and absences where extra sounds would matter. Other tests call the current
 * SoundController or read the music and cue clips directly.
 */
using System.Numerics;
using Snapline.Engine.Audio;
using Snapline.Engine.Hosting;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Sounds;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Services;

/// <summary>What a player hears through a whole level: the cues of its moments, in order, and the music under them.</summary>
public sealed class CueTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void A_won_level_pops_its_confetti_then_whooshes_the_panel_in_over_its_jingle(int level, int seed)
    {
        var host = Played(level, seed, AutoPlayGoal.Win, sound: true);
        var names = Names(host.Audio);

        // Other sounds may come between these, and the two pops need two separate plays; the
        // counts below rule out further pops and jingles.
        AssertInOrder(names, "clack", "plop", "pop", "whoosh", "pop", "jingle", "tick");
        Assert.Equal(2, names.Count(n => n == "pop"));
        Assert.Equal(1, names.Count(n => n == "jingle"));
        Assert.DoesNotContain("sting", names);
        Assert.DoesNotContain("thud", names);
        // Only the jingle may be played over the music; every other cue of a won level has to
        // leave it running.
        Assert.Equal([CueBank.Jingle], host.Audio.OverMusic);
        Assert.NotNull(host.Audio.Music);
        Assert.Equal(PlayerSettings.DefaultMusicVolume / 100f, host.Audio.MusicVolume);
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 4, true)]
    [InlineData(1, 1, false)]
    public void A_lost_level_ticks_the_launch_thuds_a_fall_and_stings_under_the_panel(int level, int seed, bool falls)
    {
        var host = Played(level, seed, AutoPlayGoal.Lose, sound: true);
        var names = Names(host.Audio);

        // Some early launches lose a stickman through a gap; the others lose at the verdict, with no fall to hear.
        AssertInOrder(names, falls ? ["clack", "tick", "plop", "thud", "whoosh", "sting", "tick"] : ["clack", "tick", "plop", "whoosh", "sting", "tick"]);
        // Checked both ways, because the ordered search would let an unexpected thud pass when no
        // fall is due.
        Assert.Equal(falls, names.Contains("thud"));
        Assert.DoesNotContain("jingle", names);
        Assert.DoesNotContain("pop", names);
        Assert.Equal([CueBank.Sting], host.Audio.OverMusic);
    }

    [Theory]
    [InlineData(AutoPlayGoal.Win)]
    [InlineData(AutoPlayGoal.Lose)]
    public void With_the_sound_off_a_whole_level_plays_nothing_and_never_makes_the_music(AutoPlayGoal goal)
    {
        var host = Played(goal == AutoPlayGoal.Win ? 1 : 2, 1, goal, sound: false);

        Assert.Empty(host.Audio.Played);
        // Music holds a function that makes the clip, so null means it was never handed over and
        // the loop was never built.
        Assert.Null(host.Audio.Music);
        Assert.Equal(0f, host.Audio.MusicVolume);
    }

    [Fact]
    public void A_crowd_through_one_gap_thuds_once_and_a_later_fall_thuds_again()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var sound = SoundController.Instance!;

        // No frame is stepped between these calls, so all 30 fall within one ThudGap and only the
        // first may sound.
        for (var i = 0; i < 30; i++)
        {
            sound.Thud();
        }

        // The extra 0.05 seconds puts the next thud clearly past the gap and not on its edge.
        play.Host.StepSeconds(SoundController.ThudGap + 0.05f);
        sound.Thud();

        Assert.Equal(2, play.Host.Audio.Played.Count(p => p.Clip == CueBank.Thud));
    }

    [Fact]
    public void The_music_is_made_on_first_ask_the_same_every_time_and_loops_without_a_seam()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var make = play.Host.Audio.Music!;
        // Each call builds the clip anew, and the sample-by-sample comparison below shows that the
        // making is deterministic.
        var loop = make();
        var again = make();

        Assert.Equal(loop.Samples, again.Samples);
        Assert.InRange(loop.Length, 60f, 120f);
        Assert.Equal(MusicLoop.Peak, loop.Samples.Max(MathF.Abs), 3);

        // The step from the last sample back to the first is no bigger than the loop's own steps.
        var steps = 0f;
        for (var i = 1; i < loop.Samples.Count; i++)
        {
            // Keeps the largest jump between neighbouring samples, which becomes the limit for the
            // jump across the seam.
            steps = MathF.Max(steps, MathF.Abs(loop.Samples[i] - loop.Samples[i - 1]));
        }

        Assert.InRange(MathF.Abs(loop.Samples[0] - loop.Samples[^1]), 0f, steps);
    }

    [Fact]
    public void Every_cue_is_its_own_sound_and_under_full_scale()
    {
        var cues = CueBank.All;

        Assert.Equal(cues.Count, cues.Select(c => c.Name).Distinct().Count());
        // Cue names must not clash with the plops or the clack either, since the tests tell
        // recorded sounds apart by name.
        Assert.DoesNotContain(cues, c => SoundBank.Plops.Append(SoundBank.Clack).Any(s => s.Name == c.Name));
        Assert.All(cues, c => Assert.InRange(c.Samples.Max(MathF.Abs), 0.3f, 0.9f));
        Assert.All(cues, c => Assert.InRange(c.Length, 0.02f, 1.6f));
        Assert.All(cues, c => Assert.Equal(SoundBank.SampleRate, c.SampleRate));
    }

    /// <summary>
    /// The caller gets the host after shutdown and reads only its recorded audio.
    /// </summary>
    private static HeadlessHost Played(int level, int seed, AutoPlayGoal goal, bool sound)
    {
        var host = new HeadlessHost(seed: seed);
        GameContent.Install(host.Platform);
        // The preferences are written before the scene loads, so the level starts with this level
        // number and sound setting.
        host.Prefs.Set(PrefKeys.Level, level);
        host.Prefs.Set(PrefKeys.LevelsCount, LevelLoader.LoadFolder(LevelLoader.DefaultFolder).Count);
        host.Prefs.Set(PrefKeys.Sound, sound ? 1 : 0);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        var player = new AutoPlayer(goal);
        // Kept to recognise the reload: a new level brings a different GameManager instance.
        var first = GameManager.Instance!;

        // Until the result panel's button has reloaded the level.
        for (var frame = 0; frame < 60 * 60 && GameManager.Instance == first; frame++)
        {
            player.Step(host);
        }

        // If the bot used up its 3600 frames without getting past the panel, the instance is still
        // the same and the test stops here.
        Assert.NotSame(first, GameManager.Instance);
        host.Platform.Shutdown();
        return host;
    }

    /// <summary>
    /// The variants all start with "plop", and which one plays is of no interest to the order.
    /// </summary>
    private static List<string> Names(RecordingAudio audio)
        => [.. audio.Played.Select(p => p.Clip.Name.StartsWith("plop", StringComparison.Ordinal) ? "plop" : p.Clip.Name)];

    /// <summary>
    /// Walks the heard names once and moves on at each match. With clack, plop, plop, pop heard and
    /// clack, plop, pop wanted, the second plop is passed over and the position ends at 3.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> heard, params string[] expected)
    {
        var at = 0;
        foreach (var name in heard)
        {
            if (at < expected.Length && name == expected[at])
            {
                at++;
            }
        }

        Assert.True(at == expected.Length, $"heard {string.Join(' ', heard)}; wanted {string.Join(' ', expected)} in that order, missing from \"{(at < expected.Length ? expected[at] : "")}\"");
    }
}
