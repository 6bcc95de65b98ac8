/*
 * Plays the game on a virtual screen with its audio sent to a capture device, then asserts on the
 * recorded samples. The tests go through Record, which writes the settings, runs the game until a
 * given line has appeared often enough, ends it, and returns the samples with the cues CueFinder
 * matched in them. The win and lose tests check cue order, one absent cue and the peak level; the
 * muted one looks at the raw samples alone.
 */
using Snapline.Game.Content.Sounds;

namespace Snapline.EndToEnd.Tests.Sound;

/// <summary>
/// What the window plays, recorded through an ALSA file device (see <see cref="AlsaCapture"/>): the cues of a
/// won and a lost level in their order, the mix under full scale, and nothing at all with the sound off.
/// </summary>
public sealed class SoundCaptureTests
{
    private const double Threshold = 0.7;

    [LinuxXvfbFact]
    public void A_won_level_is_heard_click_by_click_up_to_the_jingle_and_the_next_tick()
    {
        var (recording, heard) = Record(["--autoplay", "win", "--level", "1"], sound: true, until: ("Level = 2", 1));
        var names = heard.Select(h => h.Name).ToList();

        AssertInOrder(heard, "clack", "plop", "pop", "whoosh", "jingle", "tick");
        Assert.DoesNotContain("sting", names);
        AssertUnderFullScale(recording);
    }

    [LinuxXvfbFact]
    public void A_lost_level_is_heard_from_the_launch_tick_to_the_sting_and_the_restart_tick()
    {
        // The run starts on level 2, so the first such line is the launch and the second the
        // restart; stopping at one would miss the sting.
        var (recording, heard) = Record(["--autoplay", "lose", "--level", "2"], sound: true, until: ("Level = 2", 2));
        var names = heard.Select(h => h.Name).ToList();

        AssertInOrder(heard, "clack", "tick", "plop", "whoosh", "sting", "tick");
        Assert.DoesNotContain("jingle", names);
        AssertUnderFullScale(recording);
    }

    [LinuxXvfbFact]
    public void With_the_sound_switch_off_the_device_gets_silence()
    {
        var (recording, _) = Record(["--autoplay", "win", "--level", "1"], sound: false, until: ("Level = 2", 1));

        // Checked before the peak, because Max throws on an empty array and a very short recording
        // would pass as silence. Rate samples make one second.
        Assert.True(recording.Length > AlsaCapture.Rate, $"only {recording.Length} frames were recorded: the device was not played into");
        var loudest = recording.Max(MathF.Abs);
        Assert.True(loudest <= 1f / 32768f, $"the recording reaches {loudest} with the sound off");
    }

    private static (float[] Recording, List<CueFinder.Heard> Heard) Record(string[] args, bool sound, (string Line, int Times) until)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), $$"""{ "Level": 1, "LevelsCount": 12, "Money": 0, "Sound": {{(sound ? 1 : 0)}}, "Vibrate": 1, "FTUE": 1 }""");
        // Declared outside the game's block, so the game has exited before Stop collects the
        // recording.
        using var capture = new AlsaCapture(data.Path);
        using (var game = new RunningGame(
            [.. args, "--seed", "2", "--fixed-dt", "--data-dir", data.Path, "--no-reporting"],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = capture.ConfigFile },
            onVirtualScreen: true))
        {
            game.WaitForLine(until.Line, until.Times);

            // The last press's tick is handed over in that frame; let the device play it out, at the pace the
            // device really goes, not the wall clock's.
            capture.WaitFor(TimeSpan.FromSeconds(1), atMost: TimeSpan.FromSeconds(20));
            game.Signal("TERM");
            var result = game.WaitForExit();
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        var recording = capture.Stop();
        // The plop variants share one name, so a match with whichever was played counts as a plop.
        var clips = SoundBank.Plops.Select(p => ("plop", p.Samples.ToArray()))
            .Append(("clack", SoundBank.Clack.Samples.ToArray()))
            .Concat(CueBank.All.Select(c => (c.Name, c.Samples.ToArray())));
        return (recording, CueFinder.Find(recording, AlsaCapture.Rate, clips, Threshold));
    }

    private static void AssertUnderFullScale(float[] recording)
    {
        var loudest = recording.Max(MathF.Abs);
        // The lower bound rejects a nearly silent recording, the upper one a mix close to clipping
        // at 1.0.
        Assert.InRange(loudest, 0.05f, 0.95f);
    }

    private static void AssertInOrder(List<CueFinder.Heard> heard, params string[] expected)
    {
        var at = 0;
        foreach (var cue in heard)
        {
            // Matches a subsequence, so extra or repeated cues are skipped: for clack, plop, pop,
            // hearing clack, plop, plop, pop moves at through 1, 2, 2, 3.
            if (at < expected.Length && cue.Name == expected[at])
            {
                at++;
            }
        }

        var told = string.Join(", ", heard.Select(h => $"{h.Name} {h.Seconds:F2}s ({h.Match:F2})"));
        Assert.True(at == expected.Length, $"heard {told}; wanted {string.Join(' ', expected)} in that order, missing from \"{(at < expected.Length ? expected[at] : "")}\"");
    }
}
