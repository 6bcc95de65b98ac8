using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Content;

/// <summary>The screen overlay: HUD, start menu, result panels, hints and control panels.</summary>
public static class Overlay
{
    /// <summary>Adds the overlay canvas and its behaviours to the scene.</summary>
    public static void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GameUI>();
    }
}
