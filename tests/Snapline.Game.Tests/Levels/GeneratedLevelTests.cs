/*
 * Checks levels made from a number: that the loader accepts them, that their text is the same on
 * every run and culture, that difficulty climbs gently, and that they can be won.
 * LevelGenerator.Json gives the text for a level number and a candidate number, and
 * LevelLoader.Parse reads it. GeneratedLevels.For gives a finished level together with a trial
 * already played on it. The last test starts the game at a generated level and compares what it
 * shows with that same result.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Generation;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Levels;

/// <summary>The levels made past the authored ones: the same bytes for a number, accepted, won, harder slowly.</summary>
public sealed class GeneratedLevelTests
{
    /// <summary>
    /// The numbers run up to int.MaxValue, so arithmetic on the level number that overflows would
    /// show here.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(1_000)]
    [InlineData(99_999)]
    [InlineData(int.MaxValue)]
    public void The_first_candidate_of_any_number_passes_the_level_checks(int level)
    {
        var file = LevelLoader.Parse(level.ToString(CultureInfo.InvariantCulture) + ".json", LevelGenerator.Json(level, 0));

        // Checked first because a comparison with a null countdown is false, and the asserts below
        // would then fail with a misleading message.
        Assert.NotNull(file.Countdown);
        Assert.True(file.Countdown >= file.GlideSeconds, $"a countdown of {file.Countdown} s for {file.GlideSeconds} s of glide");
        Assert.True(file.Par < file.Countdown, $"par {file.Par} s over the countdown {file.Countdown} s");
        Assert.True(file.MoveablePieces + file.RotateablePieces >= 6, $"level {level} has {file.MoveablePieces + file.RotateablePieces} pieces");
    }

    // The bytes of these levels as every machine must make them: a change here changes the levels players have reached.
    [Theory]
    [InlineData(25, "fc44b286ec1b8a17")]
    [InlineData(60, "7f66457e75fd99f0")]
    [InlineData(1_000, "51ca7c37a545e157")]
    public void A_number_gives_the_same_bytes_in_every_culture(int level, string sha256Start)
    {
        // Minus one and a half, written carelessly, would come out as -1.5, then with a comma and
        // the sign U+2212, then with U+066B as its decimal mark. Any such number in the text makes
        // the three results differ.
        var cultures = new[] { CultureInfo.InvariantCulture, Unusual(",", "\u2212", "."), Unusual("\u066B", "-", "\u066C") };
        var before = CultureInfo.CurrentCulture;
        var texts = new List<string>();
        try
        {
            foreach (var culture in cultures)
            {
                CultureInfo.CurrentCulture = culture;
                texts.Add(LevelGenerator.Json(level, 0));
            }
        }
        finally
        {
            // Put back even when generation throws, so that a later test does not inherit an odd
            // culture.
            CultureInfo.CurrentCulture = before;
        }

        Assert.All(texts, t => Assert.Equal(texts[0], t));
        // The expected value is the first 16 hex digits, or 8 bytes, of the SHA-256 of the text in
        // UTF-8. The check above only proves that the cultures agree with one another; this one
        // ties them to a fixed result.
        Assert.StartsWith(sha256Start, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(texts[0]))), StringComparison.Ordinal);
        // The next number and the next candidate must each give a different text, so a generator
        // that ignored either argument fails.
        Assert.NotEqual(texts[0], LevelGenerator.Json(level + 1, 0));
        Assert.NotEqual(texts[0], LevelGenerator.Json(level, 1));
    }

    // A culture whose numbers a careless writer would put in the file: a comma, a minus sign of its own.
    private static CultureInfo Unusual(string decimalSeparator, string negativeSign, string groupSeparator)
    {
        // The invariant culture is read-only, so its number format can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        culture.NumberFormat.NegativeSign = negativeSign;
        culture.NumberFormat.NumberGroupSeparator = groupSeparator;
        return culture;
    }

    [Fact]
    public void Difficulty_rises_slowly_and_levels_off()
    {
        // Starts at the first level past the authored ones, so index 0 is the first generated
        // level.
        var d = Enumerable.Range(LevelGenerator.LastAuthored + 1, 2_000).Select(LevelGenerator.Difficulty).ToList();

        Assert.Equal(0, d[0]);
        Assert.Equal(500, LevelGenerator.Difficulty(LevelGenerator.LastAuthored + 1 + LevelGenerator.HalfWay));
        // Each level is paired with the next. A step below 0 would mean an easier level, and one
        // above 25 too sharp a rise.
        Assert.All(d.Zip(d.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 25));
        // Of the 2,000 values, this compares index 1999 with index 1500.
        Assert.True(d[^1] - d[^500] < 20, $"still rising by {d[^1] - d[^500]} over the last 500 levels");
        // Equal bounds make this an exact check: even the largest number gives 999, so difficulty
        // neither reaches 1000 nor overflows.
        Assert.InRange(LevelGenerator.Difficulty(int.MaxValue), 999, 999);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(48)]
    [InlineData(60)]
    [InlineData(400)]
    public void The_built_in_player_wins_a_generated_level_within_its_countdown_on_several_seeds(int level)
    {
        var stickman = StickmanTemplate.Create();
        var generated = GeneratedLevels.For(level, stickman);

        foreach (var seed in new[] { 1, 2, 3 })
        {
            // For has already played the trial seed, so that result is reused; the other seeds are
            // played here on the same file.
            var trial = seed == GeneratedLevels.TrialSeed ? generated.Trial : LevelTrial.Play(generated.File, level, seed, stickman);
            Assert.True(trial.Won, $"level {level} lost on seed {seed}");
            Assert.True(trial.CloseSeconds < generated.File.Countdown, $"level {level}, seed {seed}: closed after {trial.CloseSeconds} s of {generated.File.Countdown}");
        }
    }

    [Fact]
    public void The_game_plays_the_generated_level_of_the_number_reached_and_reports_that_number()
    {
        using var game = GameTestHost.AtProgress(level: 31);

        var manager = game.Manager;
        // Made apart from the game's own copy, so the matches below also rely on a number giving
        // the same level each time.
        var generated = GeneratedLevels.For(31, StickmanTemplate.Create());
        Assert.Equal("31", manager.LevelPicture!.Name);
        Assert.Equal(generated.File.MoveablePieces + generated.File.RotateablePieces, manager.TotalCounter);
        Assert.Equal(generated.File.Countdown, manager.Clock.Countdown);
        Assert.Equal(generated.File.Par, manager.Par);
        // The space before 31 keeps a number such as 131 from matching.
        Assert.Contains(game.Services.Events, e => e.Contains("Start", StringComparison.Ordinal) && e.EndsWith(" 31", StringComparison.Ordinal));
    }
}
