using System.Globalization;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Generation;

namespace Snapline.Game.Tests.Levels;

/// <summary>The levels made past the authored ones: the same bytes for a number, accepted, won, harder slowly.</summary>
public sealed class GeneratedLevelTests
{
    [Theory]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(1_000)]
    [InlineData(99_999)]
    [InlineData(int.MaxValue)]
    public void The_first_candidate_of_any_number_passes_the_level_checks(int level)
    {
        var file = LevelLoader.Parse(level.ToString(CultureInfo.InvariantCulture) + ".json", LevelGenerator.Json(level, 0));

        Assert.NotNull(file.Countdown);
        Assert.True(file.Countdown >= file.GlideSeconds, $"a countdown of {file.Countdown} s for {file.GlideSeconds} s of glide");
        Assert.True(file.Par < file.Countdown, $"par {file.Par} s over the countdown {file.Countdown} s");
    }
}
