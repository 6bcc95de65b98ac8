/*
 * Checks the overlay as it is built in a running game: where its elements lie, whether they
 * collide and which methods its buttons call. Each test starts a host at the progress stage and
 * looks elements up by path. The two layout tests step the host before measuring and work on the
 * boxes that Boxes collects in canvas units, with the origin at the centre of the screen. The
 * binding test needs no steps, as it only reads the delegates held by the buttons.
 */
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Content.Overlay;

public sealed class OverlayLayoutTests
{
    /// <summary>
    /// With the origin at the centre, the screen runs from -HalfWidth to HalfWidth and from
    /// -HalfHeight to HalfHeight.
    /// </summary>
    private const float HalfWidth = Canvas.ReferenceWidth / 2;
    private const float HalfHeight = Canvas.ReferenceHeight / 2;

    [Theory]
    [InlineData("StartPanel/SoundButton", -1000, 0)]
    [InlineData("StartPanel/VibrateButton", -1000, 0)]
    [InlineData("StartPanel/MoneyPanel", 1000, 0)]
    [InlineData("StartPanel/SettingsButton", 1000, 0)]
    [InlineData("StartPanel/ProgressPanel", 0, 1000)]
    [InlineData("StartPanel/LaunchButton", 0, -1000)]
    [InlineData("FinishPanel/TopGroup", 0, 2000)]
    [InlineData("FinishPanel/BottomGroup", 0, -2000)]
    [InlineData("GameOverPanel/TopGroup", 0, 2000)]
    [InlineData("GameOverPanel/BottomGroup", 0, -2000)]
    public void Element_is_wholly_on_screen_at_home_and_wholly_off_when_slid_away(string path, float dx, float dy)
    {
        using var game = GameTestHost.AtProgress();
        game.StepSeconds(1.05f);
        // The launch button has to be called in separately, and then needs its own 1.05 s before
        // its box is read.
        if (path.StartsWith("StartPanel/LaunchButton", StringComparison.Ordinal))
        {
            GameTestHost.Ui.ShowLaunchButton();
            game.StepSeconds(1.05f);
        }

        var (min, max) = Bounds(game, game.FindInOverlay(path));
        Assert.True(min.X >= -HalfWidth && max.X <= HalfWidth && min.Y >= -HalfHeight && max.Y <= HalfHeight, $"{path} spans {min}..{max} at home");
        var offset = new Vector2(dx, dy);
        // The element itself isn't moved; the slide is only added to the measured box. A box from
        // x = -400 to -300 with dx = -1000 becomes -1400 to -1300.
        var (slidMin, slidMax) = (min + offset, max + offset);
        // Lying wholly beyond any one edge is enough, so the four conditions are joined by "or".
        Assert.True(slidMin.X > HalfWidth || slidMax.X < -HalfWidth || slidMin.Y > HalfHeight || slidMax.Y < -HalfHeight, $"{path} still shows at {slidMin}..{slidMax}");
    }

    [Fact]
    public void HUD_elements_and_hints_do_not_overlap()
    {
        using var game = GameTestHost.AtProgress();
        GameTestHost.Ui.ShowLaunchButton();
        game.StepSeconds(1.05f);
        string[] hud =
        [
            "StartPanel/SoundButton", "StartPanel/VibrateButton", "StartPanel/SettingsButton", "StartPanel/MoneyPanel", "StartPanel/ProgressPanel",
            "StartPanel/LaunchButton", "Tutorial/FirstSwipePanel", "Tutorial/SecondSwipePanel",
        ];
        var elements = hud.Select(name => (name, boxes: Boxes(game, game.FindInOverlay(name)))).ToList();
        foreach (var a in elements)
        {
            // The ordinal comparison takes each pair of names once and never pairs an element with
            // itself.
            foreach (var b in elements.Where(b => string.CompareOrdinal(a.name, b.name) < 0))
            {
                // Boxes are compared one by one, not as one box around the whole element, so empty
                // space between an element's children doesn't count as an overlap.
                foreach (var (boxA, boxB) in a.boxes.SelectMany(x => b.boxes.Select(y => (x, y))))
                {
                    // Two boxes are apart when one ends before the other begins on either axis;
                    // touching edges count as apart.
                    var apart = boxA.Max.X <= boxB.Min.X || boxB.Max.X <= boxA.Min.X || boxA.Max.Y <= boxB.Min.Y || boxB.Max.Y <= boxA.Min.Y;
                    Assert.True(apart, $"{a.name} {boxA} overlaps {b.name} {boxB}");
                }
            }
        }
    }

    [Theory]
    [InlineData("StartPanel/LaunchButton", nameof(Game.UI.UI.LaunchButtonPressed))]
    [InlineData("StartPanel/SoundButton", nameof(Game.UI.UI.SoundButtonClick))]
    [InlineData("StartPanel/VibrateButton", nameof(Game.UI.UI.VibrateButtonClick))]
    [InlineData("FinishPanel/BottomGroup/NextButton", nameof(Game.UI.FinishPanel.NextButtonClick))]
    [InlineData("GameOverPanel/BottomGroup/RestartButton", nameof(Game.UI.GameOverPanel.RestartClick))]
    [InlineData("Controls/HoldPanel", nameof(Game.UI.UIControlScript.OnHoldPanelDown), nameof(Game.UI.UIControlScript.OnHoldPanelUp))]
    [InlineData("Controls/MoveControlPanel", nameof(Game.UI.UIControlScript.MoveControlPanelMouseDown), nameof(Game.UI.UIControlScript.MoveControlPanelMouseUp))]
    [InlineData("Controls/SwipeControlPanel", nameof(Game.UI.UIControlScript.SwipePanelMouseDown), nameof(Game.UI.UIControlScript.SwipePanelMouseUp))]
    public void Buttons_are_bound_to_the_games_operations(string path, string first, string? up = null)
    {
        using var game = GameTestHost.AtProgress();
        var button = game.FindInOverlay(path).Find<Button>()!;
        // Without an up name the button is expected to act on a click; with one, it is expected to
        // act on press and release separately.
        if (up is null)
        {
            // Only the method's name is compared. An unbound button yields null and fails, and so
            // does a lambda wrapped around the right call, because its generated name differs.
            Assert.Equal(first, button.Clicked?.Method.Name);
        }
        else
        {
            Assert.Equal(first, button.PointerDown?.Method.Name);
            Assert.Equal(up, button.PointerUp?.Method.Name);
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(GameTestHost game, SceneObject root)
    {
        var boxes = Boxes(game, root);
        // The seeds are the largest and smallest floats, so the first box replaces both and later
        // ones can only widen the result.
        return (boxes.Aggregate(new Vector2(float.MaxValue), (m, b) => Vector2.Min(m, b.Min)), boxes.Aggregate(new Vector2(float.MinValue), (m, b) => Vector2.Max(m, b.Max)));
    }

    /// <summary>Every rectangle of an element and its descendants, in canvas units.</summary>
    private static List<(Vector2 Min, Vector2 Max)> Boxes(GameTestHost game, SceneObject root)
    {
        var canvas = game.Host.Scene.FindComponent<Canvas>()!;
        var rects = new List<UIRect>();
        root.FindAllInChildren(rects);
        // PositionOf is taken as the centre of the rectangle, so half the scaled size goes to each
        // side.
        return [.. rects.Select(rect => (canvas.PositionOf(rect.Transform) - (rect.ScaledSize * 0.5f), canvas.PositionOf(rect.Transform) + (rect.ScaledSize * 0.5f)))];
    }
}
