/*
 * Starts the game on preference files with wrong types, values out of range or a byte order mark,
 * and checks what the game reads and what is left on disk. Each case writes the text as the
 * store's file, opens the store with the progress rules and runs the game to the level scene. The
 * file is then read again through a second store, and the folder is searched for a copy of the
 * text as found.
 */
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;
using Snapline.Game.Content;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Progress;

/// <summary>A damaged progress file: the game starts on it, keeps every value it could read and a copy of the file as found.</summary>
public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Created together with the instance, so Dispose can delete it without checking that it
    /// exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-progress-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // level, money, levels count, sound, vibrate as the level scene reads them; whether a copy was kept.
    [Theory]
    [InlineData("""{"Level": "5", "Money": 500, "LevelsCount": 12, "Sound": 1, "Vibrate": 1}""", 5, 500, 12, 1, 1, true)]
    [InlineData("""{"Level": 7.0, "Money": 500, "LevelsCount": 12, "Sound": 1, "Vibrate": 1}""", 7, 500, 12, 1, 1, true)]
    [InlineData("""{"Level": 1e300, "Money": 500, "LevelsCount": 12, "Sound": 0, "Vibrate": 0}""", int.MaxValue, 500, 12, 0, 0, true)]
    [InlineData("""{"Level": true, "Money": 500, "LevelsCount": 12, "Sound": 0, "Vibrate": 1}""", 1, 500, 12, 0, 1, true)]
    [InlineData("""{"Level": -3, "Money": -100, "LevelsCount": 12, "Sound": 1, "Vibrate": 1}""", 1, 0, 12, 1, 1, true)]
    [InlineData("""{"Level": 4, "Money": 500, "LevelsCount": 100, "Sound": 1, "Vibrate": 1}""", 4, 500, 24, 1, 1, true)]
    [InlineData("""{"Level": 4, "Money": 500, "LevelsCount": -5, "Sound": 1, "Vibrate": 1}""", 4, 500, 24, 1, 1, true)]
    [InlineData("""{"Level": 4, "Money": 500, "LevelsCount": 12, "Sound": 7, "Vibrate": -1}""", 4, 500, 12, 1, 1, true)]
    [InlineData("""{"Level": 4, "Money": 500, "LevelsCount": 12, "Sound": null, "Vibrate": "off"}""", 4, 500, 12, 1, 1, true)]
    [InlineData("""{"Level": 4, "Money": 500, "LevelsCount": 12, "Sound": 0, "Vibrate": 1}""", 4, 500, 12, 0, 1, false)]
    [InlineData("\uFEFF{\"Level\": 4, \"Money\": 500, \"LevelsCount\": 12, \"Sound\": 0, \"Vibrate\": 1}", 4, 500, 12, 0, 1, false)]
    public void The_game_starts_on_a_damaged_file_and_keeps_what_it_could_read(string content, int level, int money, int levelsCount, int sound, int vibrate, bool copied)
    {
        var file = Path.Combine(_folder, JsonFilePreferenceStore.FileName);
        File.WriteAllText(file, content);
        var log = new RecordingLog();
        // The rules get the number of shipped levels: a LevelsCount of 100 or -5 is replaced by
        // 24, while 12 is kept. A Level of -3 becomes 1 and Money of -100 becomes 0.
        var prefs = new JsonFilePreferenceStore(_folder, log, rules: ProgressRules.For(GameContent.ShippedLevelCount()));

        var host = GameTestHost.ToLevelScene(prefs: prefs);
        host.Step(2);

        var manager = GameManager.Instance!;
        Assert.Equal(level, manager.Level);
        Assert.Equal(sound == 1, manager.Sound);
        Assert.Equal(vibrate == 1, manager.Vibrate);
        // The picture is named after the level number, even for 1e300, which is read as
        // int.MaxValue.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.LevelPicture!.Name);
        // Opened without the progress rules, so the numbers come from the file itself and show
        // that the repaired values were written back, not just corrected in memory.
        var reread = new JsonFilePreferenceStore(_folder, new RecordingLog());
        Assert.Equal((level, money, levelsCount, sound, vibrate), (reread.Get("Level"), reread.Get("Money"), reread.Get("LevelsCount"), reread.Get("Sound"), reread.Get("Vibrate")));
        var copies = Directory.GetFiles(_folder, "prefs.json.*-*");
        Assert.Equal(copied, copies.Length == 1);
        if (copied)
        {
            // The copy must hold the text from before the repair, including values the store could
            // not use.
            Assert.Equal(content, File.ReadAllText(copies[0]));
            // One log line has to name the copy by its full path, so that a player can find it.
            Assert.Single(log.Lines, l => l.Contains(copies[0], StringComparison.Ordinal));
        }

        Assert.Null(prefs.SaveProblem);
        host.Platform.Shutdown();
    }
}
