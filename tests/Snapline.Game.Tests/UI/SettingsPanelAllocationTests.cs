/*
 * Opens the settings panel, lets 120 frames pass as warm-up, then measures 240 more and requires
 * that they allocate nothing steadily.
 */
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

[Collection(AllocationCountCollection.Name)]
public sealed class SettingsPanelAllocationTests
{
    [Fact]
    public void The_open_panel_allocates_nothing_per_frame()
    {
        using var game = SettingsPanelTests.OpenedAt(GameTestHost.AtProgress());
        game.Step(120);
        var frames = FrameAllocations.Measure(240, _ => game.Step());
        // A panel that had closed meanwhile would make the measurement meaningless.
        Assert.True(SettingsPanel.Instance!.IsOpen);
        frames.AssertNothingSteady("with the panel open");
    }
}
