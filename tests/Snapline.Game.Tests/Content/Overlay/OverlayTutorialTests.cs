using Snapline.Game.Core;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.Content.Overlay;

public sealed class OverlayTutorialTests
{
    [Fact]
    public void FirstLevelShowsTheFirstHintOnItsLabelAndShadow()
    {
        using var game = GameTestHost.AtProgress(level: 1);
        var tutorial = Tutorial.Instance!;
        Assert.True(tutorial._firstSwipePanel!.ActiveSelf);
        Assert.False(tutorial._secondSwipePanel!.ActiveSelf);
        Assert.Equal(GameManager.TutorialHint, tutorial._firstSwipeText!.Text);
        Assert.Equal(GameManager.TutorialHint, tutorial._firstSwipeTextShadow!.Text);
        Assert.NotSame(tutorial._firstSwipeText, tutorial._firstSwipeTextShadow);

        GameTestHost.CurrentManager.PartIsReady();
        Assert.True(tutorial._secondSwipePanel.ActiveSelf);
        Assert.Equal(GameManager.TutorialHint, tutorial._secondSwipeTextShadow!.Text);
    }

    [Fact]
    public void LaterLevelsHideTheWholeTutorial()
    {
        using var game = GameTestHost.AtProgress(level: 2);
        var tutorial = Tutorial.Instance!;
        Assert.False(tutorial.SceneObject.ActiveInHierarchy);
        Assert.False(tutorial._firstSwipePanel!.ActiveSelf);
        Assert.False(tutorial._secondSwipePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResultPanelHidesTheHintLayerAndLeavesThePanelsAsTheyWere(bool won)
    {
        using var game = GameTestHost.AtProgress(level: 1);
        var tutorial = Tutorial.Instance!;
        GameTestHost.CurrentManager.PartIsReady();
        Assert.True(tutorial._firstSwipePanel!.ActiveInHierarchy && tutorial._secondSwipePanel!.ActiveInHierarchy);

        if (won)
        {
            GameTestHost.Ui.CallToShowFinishDelay(0.5f);
        }
        else
        {
            GameTestHost.Ui.CallToShowGameOverDelay(0.5f);
        }

        game.StepSeconds(0.4f);
        Assert.True(tutorial._firstSwipePanel.ActiveInHierarchy, "the hints went before the panel came");
        game.StepSeconds(0.2f);
        Assert.False(tutorial._firstSwipePanel.ActiveInHierarchy);
        Assert.False(tutorial._secondSwipePanel.ActiveInHierarchy);
        Assert.True(tutorial._firstSwipePanel.ActiveSelf && tutorial._secondSwipePanel.ActiveSelf);
    }
}
