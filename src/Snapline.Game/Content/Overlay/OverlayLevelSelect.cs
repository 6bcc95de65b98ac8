/*
 * Builds a grid key on the start panel and the hidden panel it opens, and wires both to one
 * LevelSelect component. That component sits on the outer node, and only the child panel is
 * switched off at the end, so the component's own object stays active. OverlayHud.Build must have
 * run first, because the key is parented to ui._startPanel. The tiles are a fixed set of slots,
 * Columns times VisibleRows, and each reports its slot index when clicked.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Content.Overlay;

/// <summary>
/// The HUD's grid key and the level select it opens: a card in the result panels' style holding a grid of
/// level tiles, the line that says which levels show, and BACK. Built last, so it draws over every panel.
/// </summary>
internal static class OverlayLevelSelect
{
    /// <summary>Home of the grid key, under the gear.</summary>
    public static readonly Vector2 KeyPosition = new(445, 560);

    /// <summary>Where the card rests.</summary>
    public static readonly Vector2 CardPosition = new(0, 20);

    /// <summary>The centre of the grid on the card.</summary>
    public static readonly Vector2 GridCentre = new(0, 50);

    private const float TileSide = 190f;

    /// <summary>
    /// The card reaches 750 below its centre; the BACK button, at -630 and 150 high, ends at -705,
    /// so 45 units of card remain under it.
    /// </summary>
    private static readonly Vector2 _cardSize = new(940, 1500);
    private static readonly Color _ribbon = Color.FromHex("#3D7BF2");
    private static readonly Color _ribbonLip = Color.FromHex("#2349A8");
    private static readonly Color _hint = Color.FromHex("#5B6B7F");
    private static readonly Color _green = Color.FromHex("#3CC46B");
    private static readonly Color _greenLip = Color.FromHex("#1F8A47");

    public static void Build(OverlayKit kit, Transform canvas, GameUI ui)
    {
        var node = kit.Node("LevelSelect", canvas, Vector2.Zero);
        var select = node.Attach<LevelSelect>();
        select._openButton = GridKey(kit, ui._startPanel!.Transform, select);

        var root = OverlayPanels.Backdrop(kit, "LevelSelectPanel", node.Transform, Color.FromHex("#0E1526").WithAlpha(0.6f));
        select._panel = root;
        var card = OverlayPanels.Card(kit, root.Transform, _cardSize, "LEVELS", _ribbon, _ribbonLip);
        // The Card helper returns a group named TopGroup at the result panels' height; it is
        // renamed and moved here because this taller card rests near the screen's centre.
        card.Name = "Card";
        card.Transform.LocalPosition = new Vector3(CardPosition, 0);
        select._card = card.Transform;

        var size = new Vector2(LevelSelect.Columns * LevelSelect.RowPitch, LevelSelect.VisibleRows * LevelSelect.RowPitch);
        // Catches presses so that one landing between the tiles still reaches GridDown.
        var grid = kit.Plate("Grid", card.Transform, GridCentre, size, OverlayKit.Ink.WithAlpha(0.06f), 40, catchesPresses: true);
        grid.SceneObject.Attach<Button>().PointerDown = select.GridDown;
        select._grid = grid.SceneObject.Find<UIRect>();
        var tiles = new LevelTile[LevelSelect.Columns * LevelSelect.VisibleRows];
        for (var i = 0; i < tiles.Length; i++)
        {
            var column = i % LevelSelect.Columns;
            var row = i / LevelSelect.Columns;
            // Centres the tiles on the plate: with 5 columns, for example, column 0 would land at
            // -2 pitches, column 2 at 0 and column 4 at +2. The row is subtracted because y points
            // up, so slot 0 is the top left tile. RowPitch serves both axes.
            var at = new Vector2((column - ((LevelSelect.Columns - 1) * 0.5f)) * LevelSelect.RowPitch, (((LevelSelect.VisibleRows - 1) * 0.5f) - row) * LevelSelect.RowPitch);
            tiles[i] = Tile(kit, grid.Transform, "Tile" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), at, select, i);
        }

        select._tiles = tiles;
        select._rangeText = kit.Label("Range", card.Transform, new Vector2(0, -520), new Vector2(800, 60), "", 40, _hint);
        select._backButton = kit.PushButton("BackButton", card.Transform, new Vector2(0, -630), new Vector2(480, 150), _green, _greenLip, "BACK", 80, select.BackClick);
        root.Active = false;
    }

    // A key like the gear, its icon four small squares.
    private static SceneObject GridKey(OverlayKit kit, Transform parent, LevelSelect select)
    {
        var rect = kit.Area("LevelsButton", parent, KeyPosition, new Vector2(130, 130));
        var key = rect.SceneObject.Attach<RawImage>();
        key.Texture = Sprites.ButtonFace.Name;
        key.Color = OverlayKit.Backing;
        rect.SceneObject.Attach<Button>().Clicked = select.Open;
        foreach (var (x, y) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
        {
            // Squares of 38 centred 23 from the middle leave a gap of 8 and span 84 of the key's
            // 130. They let presses through to the key beneath.
            kit.Plate("Square", rect.Transform, new Vector2(x * 23, y * 23), new Vector2(38, 38), Color.White, 8);
        }

        return rect.SceneObject;
    }

    private static LevelTile Tile(OverlayKit kit, Transform grid, string name, Vector2 at, LevelSelect select, int slot)
    {
        var lip = kit.Plate(name, grid, at, new Vector2(TileSide, TileSide), LevelTile.FaceColor, 36, catchesPresses: true);
        var button = lip.SceneObject.Attach<Button>();
        // The lambda captures the slot parameter, which is separate for each call; capturing the
        // caller's loop variable instead would leave all tiles with its final value.
        button.Clicked = () => select.TileClick(slot);
        // The tile lies over the grid plate and catches the press itself, so it has to pass it to
        // GridDown as the plate does.
        button.PointerDown = select.GridDown;
        // It is 12 units shorter than the lip and raised by 6: the top edges meet at 95, and 12
        // units of lip show below.
        var face = kit.Plate("Face", lip.Transform, new Vector2(0, 6), new Vector2(TileSide, TileSide - 12), LevelTile.FaceColor, 36);
        var (number, _) = kit.ShadowedLabel("Number", lip.Transform, new Vector2(0, 30), new Vector2(TileSide, 90), "1", 68, Color.White, OverlayKit.Ink.WithAlpha(0.35f));
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = kit.Picture("Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), lip.Transform, new Vector2((i - 1) * 50, -50), new Vector2(50, 50), Sprites.Star, LevelTile.MissingColor);
        }

        return new LevelTile(button, face, lip, number, stars);
    }
}
