using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Content.Overlay;

/// <summary>The screen overlay: HUD, start menu, result panels, settings, level select, hints and control panels.</summary>
public static class OverlayCanvas
{
    /// <summary>Adds the overlay canvas and its behaviours to the scene.</summary>
    public static void Build(Scene scene)
    {
        var kit = new OverlayKit(scene);
        var canvas = scene.Create("Canvas");
        canvas.Attach<Canvas>();
        var ui = canvas.Attach<GameUI>();
        OverlayHud.Build(kit, canvas.Transform, ui);
        OverlayTutorial.Build(kit, canvas.Transform);
        var controls = OverlayControls.Build(kit, canvas.Transform);
        OverlayPanels.Build(kit, canvas.Transform, ui);
        OverlaySettings.Build(kit, canvas.Transform, ui);
        OverlayMilestone.Build(kit, canvas.Transform);
        OverlayLevelSelect.Build(kit, canvas.Transform, ui);
        OverlayControls.BuildFinger(kit, canvas.Transform, controls);
    }
}
