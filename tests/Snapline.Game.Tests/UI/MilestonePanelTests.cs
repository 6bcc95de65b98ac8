/*
 * Forces a win near the end of the authored levels and checks whether NEXT opens the milestone
 * panel or goes straight on to a new scene. WinAndNext shows the finish panel and clicks its
 * button; the test then reads the panel, the stored preferences and the scene. A second theory
 * asks MilestonePanel.IsDue on an in-memory store, with no game running.
 */
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The panel after the last authored level: when it is due, and that it shows once.</summary>
public sealed class MilestonePanelTests
{
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(-1, false, false)]
    [InlineData(5, false, true)]
    [InlineData(0, true, false)]
    public void The_win_past_the_last_authored_level_shows_the_milestone_once(int pastLast, bool shownBefore, bool shows)
    {
        // The rows count from the real number of authored levels, so they hold when that number
        // grows. With pastLast 0 the win stores authored + 1 and the panel is due; with -1 it
        // stores authored, which is not yet past the end.
        var authored = MilestonePanel.AuthoredLevels;
        Assert.True(authored >= 12, $"only {authored} authored levels were found");
        var level = authored + pastLast;
        using var game = GameTestHost.AtProgress(level);
        if (shownBefore)
        {
            game.Prefs.Set(PrefKeys.MilestoneShown, 1);
        }

        var scene = game.Host.Scene;
        WinAndNext(game);

        var milestone = MilestonePanel.Instance!;
        Assert.Equal(shows, milestone.IsOpen);
        Assert.Equal(shows || shownBefore ? 1 : 0, game.Prefs.Get(PrefKeys.MilestoneShown));
        Assert.Equal(level + 1, game.Prefs.Get(PrefKeys.Level));
        if (shows)
        {
            // The level stays until PLAY ON; the words name the authored levels.
            Assert.Same(scene, game.Host.Scene);
            Assert.Equal(MilestonePanel.DoneWords(authored), milestone._doneText!.Text);
            Assert.Equal(game.Prefs.Get(PrefKeys.Money).ToString(System.Globalization.CultureInfo.InvariantCulture), GameTestHost.Ui._moneyText!.Text);
            game.StepSeconds(1.1f);
            game.Tap("Milestone/MilestonePanel/BottomGroup/PlayOnButton");
            game.Step(2);
        }

        Assert.NotSame(scene, game.Host.Scene);
        Assert.Equal(level + 1, game.Manager.Level);

        // The next win shows it only if this one did not and it goes past the last authored level.
        scene = game.Host.Scene;
        WinAndNext(game);
        // For pastLast -1 the second win stores authored + 1, so the panel that stayed shut after
        // the first win opens now.
        var showsNext = !shows && !shownBefore && level + 2 > authored;
        Assert.Equal(showsNext, MilestonePanel.Instance!.IsOpen);
        Assert.Equal(showsNext, ReferenceEquals(scene, game.Host.Scene));
    }

    /// <summary>
    /// The comparison is strict: 24 reached of 24 is not due, 25 is. Zero authored levels are not
    /// due even at 60.
    /// </summary>
    [Theory]
    [InlineData(24, 24, false)]
    [InlineData(24, 25, true)]
    [InlineData(24, 60, true)]
    [InlineData(0, 60, false)]
    public void The_milestone_is_due_past_the_authored_levels_only(int authored, int reached, bool due)
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.Set(PrefKeys.Level, reached);
        Assert.Equal(due, MilestonePanel.IsDue(prefs, authored));
        prefs.Set(PrefKeys.MilestoneShown, 1);
        Assert.False(MilestonePanel.IsDue(prefs, authored));
    }

    /// <summary>
    /// Calls the click handler directly, so the button need not have glided into place first.
    /// </summary>
    private static void WinAndNext(GameTestHost game)
    {
        game.StepSeconds(0.2f);
        GameTestHost.Ui.CallToShowFinishDelay(0.1f);
        game.StepSeconds(0.2f);
        var finish = GameTestHost.Ui._finishPanel!;
        Assert.True(finish.SceneObject.Active, "the finish panel shows");
        finish.NextButtonClick();
        game.Step(2);
    }
}
