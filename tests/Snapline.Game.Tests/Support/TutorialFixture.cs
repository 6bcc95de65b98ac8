/*
 * Gives a level scene a Tutorial wired to two panels when a search finds none, and is called
 * straight after GameScene.Build by the scene builder that GameTestHost registers for tests
 * wanting a tutorial.
 */
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.Support;

/// <summary>A tutorial with two inactive hint panels, for level scenes whose overlay has none yet.</summary>
internal static class TutorialFixture
{
    public static void AddIfMissing(Scene scene)
    {
        var existing = new List<Tutorial>();
        scene.FindComponents(existing);
        if (existing.Count > 0)
        {
            return;
        }

        var holder = scene.Create("Tutorial");
        var tutorial = holder.Attach<Tutorial>();
        (tutorial._firstSwipePanel, tutorial._firstSwipeText, tutorial._firstSwipeTextShadow) = Panel(scene, holder, "FirstSwipe");
        (tutorial._secondSwipePanel, tutorial._secondSwipeText, tutorial._secondSwipeTextShadow) = Panel(scene, holder, "SecondSwipe");
    }

    /// <summary>
    /// The order of the tuple matters: text and shadow have the same type, so swapping them would
    /// still compile.
    /// </summary>
    private static (SceneObject, TextLabel, TextLabel) Panel(Scene scene, SceneObject holder, string name)
    {
        var panel = scene.Create(name, holder.Transform);
        var text = scene.Create("Text", panel.Transform).Attach<TextLabel>();
        var shadow = scene.Create("Shadow", panel.Transform).Attach<TextLabel>();
        // Switches off the panel, not its labels, so activating the panel alone brings both into
        // view.
        panel.Active = false;
        return (panel, text, shadow);
    }
}
