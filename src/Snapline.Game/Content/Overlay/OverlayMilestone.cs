/*
 * Assembles a hidden panel from the helpers in OverlayPanels: a backdrop, a card with three stars
 * and some text, and a lower group with the PLAY ON button. MilestonePanel sits on the outer node
 * and is given the panel root, both groups, the button and one text. Only the root is switched
 * off, as the last step, so the component's own object stays active.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Art;
using Snapline.Game.UI;

namespace Snapline.Game.Content.Overlay;

/// <summary>The one-time panel after the last authored level, in the result panels' layout; hidden until due.</summary>
internal static class OverlayMilestone
{
    private static readonly Vector2 _cardSize = new(900, 720);
    private static readonly Color _cardText = Color.FromHex("#5B6B7F");
    private static readonly Color _gold = Color.FromHex("#FFD23F");
    private static readonly Color _purple = Color.FromHex("#7B4FD6");
    private static readonly Color _purpleLip = Color.FromHex("#4E2E9A");
    private static readonly Color _green = Color.FromHex("#3CC46B");
    private static readonly Color _greenLip = Color.FromHex("#1F8A47");
    /// <summary>
    /// Colours the star shadows, which lie behind gold stars; the ribbon and button have their own
    /// lips.
    /// </summary>
    private static readonly Color _orangeLip = Color.FromHex("#C66F00");

    public static void Build(OverlayKit kit, Transform canvas)
    {
        var node = kit.Node("Milestone", canvas, Vector2.Zero);
        var panel = node.Attach<MilestonePanel>();
        var root = OverlayPanels.Backdrop(kit, "MilestonePanel", node.Transform, Color.FromHex("#0E1526").WithAlpha(0.7f));
        panel._panel = root;
        var top = OverlayPanels.Card(kit, root.Transform, _cardSize, "ALL LEVELS DONE!", _purple, _purpleLip);
        foreach (var (x, size) in new[] { (-230f, 150f), (230f, 150f), (0f, 200f) })
        {
            // The size picks the height: the 150-unit stars sit at 145 and the 200-unit one at
            // 175, which raises the middle star above its neighbours.
            var at = new Vector2(x, size > 150f ? 175f : 145f);
            kit.Picture("StarShadow", top.Transform, at + new Vector2(0, -8), new Vector2(size, size), Sprites.Star, _orangeLip);
            kit.Picture("Star", top.Transform, at, new Vector2(size, size), Sprites.Star, _gold);
        }

        // Stored in a field so that MilestonePanel can reach it; the two lines below are not
        // stored and keep the text given here.
        panel._doneText = kit.Label("Done", top.Transform, new Vector2(0, -20), new Vector2(840, 80), "You finished all 24 levels.", 54, _cardText);
        kit.Label("Next", top.Transform, new Vector2(0, -110), new Vector2(840, 70), "New levels follow from here,", 46, _cardText);
        kit.Label("Next2", top.Transform, new Vector2(0, -175), new Vector2(840, 70), "a fresh one every time you win.", 46, _cardText);
        panel._topGroupElements = top.Transform;
        (panel._bottomGroupElements, panel._playOnButton) = OverlayPanels.ButtonGroup(kit, root, "PlayOnButton", _green, _greenLip, "PLAY ON", 92, panel.PlayOnClick);
        root.Active = false;
    }
}
