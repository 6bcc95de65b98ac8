using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;
using Snapline.Game.UI;

namespace Snapline.Game.Content.Overlay;

/// <summary>The hold, move and swipe control panels (hidden until content switches them on) and the finger image.</summary>
internal static class OverlayControls
{
    public static readonly Vector2 PanelPosition = new(0, -420);

    public static readonly Vector2 PanelSize = new(1000, 760);

    public static UIControlScript Build(OverlayKit kit, Transform canvas)
    {
        var node = kit.Node("Controls", canvas, Vector2.Zero);
        var controls = node.Attach<UIControlScript>();
        controls._holdPanel = Panel(kit, "HoldPanel", node.Transform, "HOLD", controls.OnHoldPanelDown, controls.OnHoldPanelUp);
        controls._moveControlPanel = Panel(kit, "MoveControlPanel", node.Transform, "DRAG", controls.MoveControlPanelMouseDown, controls.MoveControlPanelMouseUp);
        controls._swipeControlPanel = Panel(kit, "SwipeControlPanel", node.Transform, "SWIPE", controls.SwipePanelMouseDown, controls.SwipePanelMouseUp);
        (controls._fingerOff, controls._fingerOn) = (Sprites.FingerUp, Sprites.FingerDown);
        return controls;
    }

    /// <summary>
    /// The finger image, drawn above everything. Its parent is scaled to screen pixels at the canvas centre,
    /// so the finger's local position is the pointer measured from the screen's centre.
    /// </summary>
    public static void BuildFinger(OverlayKit kit, Transform canvas, UIControlScript controls)
    {
        var space = kit.Node("FingerSpace", canvas, Vector2.Zero);
        space.Attach<ScreenPixelSpace>();
        var finger = kit.Node("Finger", space.Transform, Vector2.Zero);
        // The fingertip is at the top of the picture: hang the picture below the pointer.
        var image = kit.Picture("FingerImage", finger.Transform, new Vector2(20, -70), new Vector2(140, 140), Sprites.FingerUp);
        controls._fingerTransform = finger.Transform;
        controls._fingerImage = image;
    }

    private static SceneObject Panel(OverlayKit kit, string name, Transform parent, string caption, Action down, Action up)
    {
        var plate = kit.Plate(name, parent, PanelPosition, PanelSize, Color.White.WithAlpha(0.12f), 60, catchesPresses: true);
        var button = plate.SceneObject.Attach<Button>();
        button.PointerDown = down;
        button.PointerUp = up;
        kit.ShadowedLabel("Caption", plate.Transform, Vector2.Zero, new Vector2(600, 120), caption, 72, Color.White.WithAlpha(0.8f), OverlayKit.Ink.WithAlpha(0.5f));
        plate.SceneObject.Active = false;
        return plate.SceneObject;
    }
}
