/*
 * Checks when the swipe hints of the tutorial show and what hides them. Each test starts a host at
 * a chosen level and reads the panels from Tutorial.Instance; the level decides whether the
 * tutorial is there, PartIsReady on the manager brings the second hint, and a result panel takes
 * both away. Active is a panel's own flag, while ActiveInScene also depends on its ancestors.
 */
using Snapline.Game.Flow;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.Content.Overlay;

public sealed class OverlayTutorialTests
{
    [Fact]
    public void First_level_shows_the_first_hint_on_its_label_and_shadow()
    {
        using var game = GameTestHost.AtProgress(level: 1);
        var tutorial = Tutorial.Instance!;
        Assert.True(tutorial._firstSwipePanel!.Active);
        Assert.False(tutorial._secondSwipePanel!.Active);
        Assert.Equal(GameManager.TutorialHint, tutorial._firstSwipeText!.Text);
        Assert.Equal(GameManager.TutorialHint, tutorial._firstSwipeTextShadow!.Text);
        // If both fields held the same object, the two text checks above would pass with no shadow
        // at all.
        Assert.NotSame(tutorial._firstSwipeText, tutorial._firstSwipeTextShadow);

        GameTestHost.CurrentManager.PartIsReady();
        Assert.True(tutorial._secondSwipePanel.Active);
        Assert.Equal(GameManager.TutorialHint, tutorial._secondSwipeTextShadow!.Text);
    }

    [Fact]
    public void Later_levels_hide_the_whole_tutorial()
    {
        using var game = GameTestHost.AtProgress(level: 2);
        var tutorial = Tutorial.Instance!;
        Assert.False(tutorial.SceneObject.ActiveInScene);
        Assert.False(tutorial._firstSwipePanel!.Active);
        Assert.False(tutorial._secondSwipePanel!.Active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_panel_hides_the_hint_layer_and_leaves_the_panels_as_they_were(bool won)
    {
        using var game = GameTestHost.AtProgress(level: 1);
        var tutorial = Tutorial.Instance!;
        GameTestHost.CurrentManager.PartIsReady();
        Assert.True(tutorial._firstSwipePanel!.ActiveInScene && tutorial._secondSwipePanel!.ActiveInScene);

        if (won)
        {
            GameTestHost.Ui.CallToShowFinishDelay(0.5f);
        }
        else
        {
            GameTestHost.Ui.CallToShowGameOverDelay(0.5f);
        }

        // The panel is due after 0.5 s: 0.4 s falls short of it, and the further 0.2 s passes it.
        game.StepSeconds(0.4f);
        Assert.True(tutorial._firstSwipePanel.ActiveInScene, "the hints went before the panel came");
        game.StepSeconds(0.2f);
        Assert.False(tutorial._firstSwipePanel.ActiveInScene);
        Assert.False(tutorial._secondSwipePanel.ActiveInScene);
        // The flags of the panels are still set, so they were hidden through an ancestor and not
        // switched off themselves.
        Assert.True(tutorial._firstSwipePanel.Active && tutorial._secondSwipePanel.Active);
    }
}
