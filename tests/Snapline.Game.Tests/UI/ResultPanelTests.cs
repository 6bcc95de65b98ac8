using Snapline.Game.Content;
using Snapline.Game.Core;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

public sealed class ResultPanelTests
{
    private const string NextButton = "FinishPanel/BottomGroup/NextButton";
    private const string RestartButton = "GameOverPanel/BottomGroup/RestartButton";

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 9)]
    [InlineData(5, 0)]
    public void NextStoresThePlayedLevelPlusOneWhateverTheStoreHolds(int played, int storedMeanwhile)
    {
        using var game = OverlayHost.Boot(level: played, money: 100);
        var panel = ShowFinish(game);
        var reward = OverlayHost.RewardIn(panel._moneyText!.Text);
        game.Prefs.SetInt(PrefKeys.Level, storedMeanwhile);

        game.Tap(NextButton);
        Assert.Equal(played + 1, game.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(100 + reward, game.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Ftue));
        Assert.Equal(1, game.Host.Haptics.LightImpacts);
        Assert.Equal(played + 1, OverlayHost.Manager.Level);
        Assert.False(OverlayHost.Ui._finishPanel!.SceneObject.ActiveSelf, "the reloaded scene starts with the panel hidden");
    }

    [Fact]
    public void NextWithVibrationOffPlaysNoImpact()
    {
        using var game = OverlayHost.Boot();
        OverlayHost.Manager.Vibrate = false;
        ShowFinish(game);
        game.Tap(NextButton);
        Assert.Equal(0, game.Host.Haptics.LightImpacts);
    }

    [Theory]
    [InlineData(3, int.MaxValue - 5, int.MaxValue, 4)]
    [InlineData(int.MaxValue, 0, int.MaxValue, int.MaxValue)]
    public void NextSaturatesInsteadOfWrappingNegative(int level, int money, int expectedMoney, int expectedLevel)
    {
        using var game = OverlayHost.Boot(level, money);
        var panel = ShowFinish(game);
        Assert.True(OverlayHost.RewardIn(panel._moneyText!.Text) > 0);
        game.Tap(NextButton);
        Assert.Equal(expectedMoney, game.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(expectedLevel, game.Prefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void RestartReloadsTheSameLevelAndWritesNothing()
    {
        using var game = OverlayHost.Boot(level: 4, money: 70);
        var before = OverlayHost.Manager;
        OverlayHost.Ui.CallToShowGameOverDelay(1f);
        game.StepSeconds(2.1f);
        var written = (File.ReadAllText(game.PrefsFile), File.GetLastWriteTimeUtc(game.PrefsFile));

        game.Tap(RestartButton);
        Assert.Equal(written, (File.ReadAllText(game.PrefsFile), File.GetLastWriteTimeUtc(game.PrefsFile)));
        Assert.Equal(4, game.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(70, game.Prefs.GetInt(PrefKeys.Money));
        Assert.False(game.Prefs.HasKey(PrefKeys.Ftue));
        Assert.NotSame(before, OverlayHost.Manager);
        Assert.Equal(4, OverlayHost.Manager.Level);
    }

    [Fact]
    public void PanelsReportTheLevelBeingPlayed()
    {
        using (var won = OverlayHost.Boot(level: 3))
        {
            ShowFinish(won);
            Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "FB Level_Complete Level_number=3", "GA Complete 3"], won.Services.Events);
        }

        using (var lost = OverlayHost.Boot(level: 3))
        {
            OverlayHost.Ui.CallToShowGameOverDelay(1f);
            lost.StepSeconds(1.1f);
            Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "GA Fail 3"], lost.Services.Events);
        }

        // Without the boot object the start goes unreported, but a loss is still sent.
        using var alone = OverlayHost.WithoutBoot(level: 3);
        Assert.Empty(alone.Services.Events);
        OverlayHost.Ui.CallToShowGameOverDelay(1f);
        alone.StepSeconds(1.1f);
        Assert.Equal(["GA Fail 3"], alone.Services.Events);
    }

    [Fact]
    public void GroupsEnterFromOffScreenAndGlideHomeInOneSecond()
    {
        using var game = OverlayHost.Boot();
        var panel = ShowFinish(game, settle: false);
        var top = panel._topGroupElements!.LocalPosition.Y;
        var bottom = panel._bottomGroupElements!.LocalPosition.Y;
        Assert.InRange(top, OverlayPanels.TopGroupPosition.Y + 1990, OverlayPanels.TopGroupPosition.Y + 2000);
        Assert.InRange(bottom, OverlayPanels.BottomGroupPosition.Y - 2000, OverlayPanels.BottomGroupPosition.Y - 1990);
        game.StepSeconds(1f);
        Assert.Equal(OverlayPanels.TopGroupPosition.Y, panel._topGroupElements.LocalPosition.Y, 3);
        Assert.Equal(OverlayPanels.BottomGroupPosition.Y, panel._bottomGroupElements.LocalPosition.Y, 3);
    }

    private static FinishPanel ShowFinish(OverlayHost game, bool settle = true)
    {
        OverlayHost.Ui.CallToShowFinishDelay(1f);
        game.Host.StepUntil(() => OverlayHost.Ui._finishPanel!.SceneObject.ActiveSelf, 120, "the finish panel");
        if (settle)
        {
            game.StepSeconds(1.05f);
        }

        return OverlayHost.Ui._finishPanel!;
    }
}
