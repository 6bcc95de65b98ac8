/*
 * Boots the game at level 1 and at level 2 and reads the tutorial's panels, which the first level
 * shows and the second hides.
 */
using Snapline.Game.Core;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

public sealed class OverlayTutorialTests
{
    [Fact]
    public void FirstLevelShowsTheFirstHintOnItsLabelAndShadow()
    {
        using var game = OverlayHost.Boot(level: 1);
        var tutorial = Tutorial.Instance!;
        Assert.True(tutorial._firstSwipePanel!.ActiveSelf);
        Assert.False(tutorial._secondSwipePanel!.ActiveSelf);
        Assert.Equal(GameManager.TutorialHint, tutorial._firstSwipeText!.Text);
        Assert.Equal(GameManager.TutorialHint, tutorial._firstSwipeTextShadow!.Text);
        Assert.NotSame(tutorial._firstSwipeText, tutorial._firstSwipeTextShadow);

        // Reporting a ready part is what brings up the second hint; until then its panel stays
        // inactive.
        OverlayHost.Manager.PartIsReady();
        Assert.True(tutorial._secondSwipePanel.ActiveSelf);
        Assert.Equal(GameManager.TutorialHint, tutorial._secondSwipeTextShadow!.Text);
    }

    [Fact]
    public void LaterLevelsHideTheWholeTutorial()
    {
        using var game = OverlayHost.Boot(level: 2);
        var tutorial = Tutorial.Instance!;
        Assert.False(tutorial.SceneObject.ActiveInHierarchy);
        // ActiveSelf is checked as well, so the panels are off themselves and not merely hidden by
        // an inactive parent.
        Assert.False(tutorial._firstSwipePanel!.ActiveSelf);
        Assert.False(tutorial._secondSwipePanel!.ActiveSelf);
    }
}
