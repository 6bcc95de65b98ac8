/*
 * Checks the HUD's countdown at two depths: the clock's wording on its own, and the whole game run
 * headless on level 2. Start writes a countdown into that level's JSON, or leaves the level alone
 * for null, and returns a host already in play. The test then steps game time and compares the
 * plate, the text and its colour with the manager's clock. The changed template has to be
 * registered before the scene loads, or the level would start without the countdown.
 */
using System.Globalization;
using Snapline.Engine.Hosting;
using Snapline.Engine.UI;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The HUD's countdown: shown only on a level that has one, reading the time left.</summary>
public sealed class CountdownLabelTests
{
    private const string Panel = "StartPanel/ProgressPanel/CountdownPanel";

    /// <summary>
    /// Rounding up keeps 0:01 on show until the time is gone. The minutes follow from the rounded
    /// value, so 59.99 becomes 60 and reads 1:00; time below zero reads 0:00.
    /// </summary>
    [Theory]
    [InlineData(27.3f, "0:28")]
    [InlineData(60f, "1:00")]
    [InlineData(59.99f, "1:00")]
    [InlineData(125f, "2:05")]
    [InlineData(0.01f, "0:01")]
    [InlineData(0f, "0:00")]
    [InlineData(-3f, "0:00")]
    public void The_clock_reads_whole_seconds_rounded_up(float left, string words)
        => Assert.Equal(words, CountdownLabel.Words(left));

    [Theory]
    [InlineData(null)]
    [InlineData(25f)]
    [InlineData(12f)]
    public void The_hud_shows_the_time_left_only_on_a_level_with_a_countdown(float? countdown)
    {
        var host = Start(countdown);
        var plate = host.Scene.FindRoot("Canvas")!.Find(Panel)!;
        var text = plate.Find("CountdownText")!.Find<TextLabel>()!;
        var manager = GameManager.Instance!;
        for (var second = 0; second < 4; second++)
        {
            host.StepSeconds(1f);
            Assert.Equal(countdown is not null, plate.ActiveInScene);
            if (manager.Clock.TimeLeft is { } left)
            {
                Assert.Equal(CountdownLabel.Words(left), text.Text);
                // The label's alpha is forced to 1, so only its red, green and blue are compared.
                Assert.Equal(left <= CountdownLabel.WarnSeconds ? CountdownLabel.WarnColor : CountdownLabel.CalmColor, text.Color.WithAlpha(1f));
            }
        }

        // Into the last seconds the clock warns.
        if (countdown is { } c)
        {
            // Four seconds have been stepped already, so c - 9 more leave about 5 on the clock: a
            // countdown of 12 steps 3 further.
            host.StepSeconds(c - 4f - 5f);
            Assert.Equal(CountdownLabel.WarnColor, text.Color.WithAlpha(1f));
            Assert.Equal(CountdownLabel.Words(manager.Clock.TimeLeft!.Value), text.Text);
        }

        host.Platform.Shutdown();
    }

    private static HeadlessHost Start(float? countdown)
    {
        var host = new HeadlessHost(seed: 1);
        GameContent.Install(host.Platform);
        if (countdown is { } seconds)
        {
            // The field goes in just before the title key. Invariant formatting keeps the decimal
            // point JSON needs, whatever the machine's culture.
            var json = File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "2.json"))
                .Replace("\"title\":", $"\"countdown\": {seconds.ToString(CultureInfo.InvariantCulture)}, \"title\":", StringComparison.Ordinal);
            host.Platform.Templates.Register(new LevelTemplate(LevelLoader.Parse("2.json", json), StickmanTemplate.Create()));
        }

        host.Prefs.Set(PrefKeys.Level, 2);
        host.Prefs.Set(PrefKeys.LevelsCount, 12);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "the level to start");
        return host;
    }
}
