/*
 * Builds two hint panels from one helper and hands their objects and labels to a Tutorial
 * component. Build attaches the component to a node that stays active, while Hint leaves each
 * panel inactive, so either can be shown alone.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Art;
using Snapline.Game.Flow;
using Snapline.Game.UI;

namespace Snapline.Game.Content.Overlay;

/// <summary>The first level's two hint panels, both hidden until the tutorial shows them.</summary>
internal static class OverlayTutorial
{
    /// <summary>
    /// Measured from the canvas node, as the tutorial node adds no offset of its own.
    /// </summary>
    public static readonly Vector2 FirstPanelPosition = new(0, -545);

    public static readonly Vector2 SecondPanelPosition = new(0, 560);

    public static void Build(OverlayKit kit, Transform canvas)
    {
        // The game manager hides this whole object above level 1, so it holds nothing else.
        var node = kit.Node("Tutorial", canvas, Vector2.Zero);
        var tutorial = node.Attach<Tutorial>();
        (tutorial._firstSwipePanel, tutorial._firstSwipeText, tutorial._firstSwipeTextShadow) = Hint(kit, "FirstSwipePanel", node.Transform, FirstPanelPosition, fingerBelow: true);
        (tutorial._secondSwipePanel, tutorial._secondSwipeText, tutorial._secondSwipeTextShadow) = Hint(kit, "SecondSwipePanel", node.Transform, SecondPanelPosition, fingerBelow: false);
    }

    /// <summary>
    /// The flag only picks the finger's side, right when true and left when false; both sit 105
    /// below the panel's centre. The text and its shadow are separate labels, so both are returned
    /// and a new wording must be set on both.
    /// </summary>
    private static (SceneObject Panel, Engine.UI.TextLabel Text, Engine.UI.TextLabel Shadow) Hint(OverlayKit kit, string name, Transform parent, Vector2 position, bool fingerBelow)
    {
        var plate = kit.Plate(name, parent, position, new Vector2(800, 124), OverlayKit.Backing, 62);
        var (text, shadow) = kit.ShadowedLabel("Hint", plate.Transform, Vector2.Zero, new Vector2(760, 110), GameManager.TutorialHint, 60, Color.White, OverlayKit.Ink);
        var finger = fingerBelow ? new Vector2(340, -105) : new Vector2(-340, -105);
        kit.Picture("Finger", plate.Transform, finger, new Vector2(140, 140), Sprites.FingerDown);
        plate.SceneObject.Active = false;
        return (plate.SceneObject, text, shadow);
    }
}
