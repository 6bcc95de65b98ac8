using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Input;

/// <summary>
/// Play without a mouse. Tab / Shift-Tab, the arrows, the D-pad or the stick move a highlight over the
/// pieces still out of place and the buttons on screen (GO!, NEXT, RESTART, the gear, the level key; the
/// settings panel's controls or the level select's tiles while one is open). Holding Space, Enter or
/// A puts the pointer down on the highlighted target and letting go lifts it, so a piece is held, and a
/// button clicked, by the very code a mouse press reaches. M flips the sound switch. While no key is in
/// use the mouse's pointer passes through untouched; a mouse press, or the mouse moved, hides the highlight.
/// A snap lifts the pointer at once and the highlight goes on to the next piece still out of place; it
/// never moves to GO! by itself, and a key still held from a piece presses nothing it lands on: every
/// press takes a fresh key.
/// </summary>
public sealed class KeyPlay : IPointerDriver
{
    private const string DoorTag = "Door";

    // Pixels the mouse may drift while keys are in use: a hand resting on it moves less.
    private const float MouseMoveHides = 12f;

    private readonly List<Target> _targets = [];
    private readonly Comparison<Target> _byScreenOrder = CompareScreenOrder;
    private SceneObject? _highlighted;
    private Target? _highlightedTarget;
    private bool _holding;
    private Vector2 _holdPoint;
    private Vector2 _pointerAtRest;

    /// <summary>Whether keys are in use: the highlight shows from the first key until the mouse is pressed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The highlighted piece or button, or null.</summary>
    public SceneObject? Highlighted => IsActive ? _highlighted : null;

    /// <summary>Whether the key or button that holds the highlighted target is down.</summary>
    public bool IsHolding => _holding;

    /// <inheritdoc />
    public PointerSample Drive(Platform platform, PointerSample fed)
    {
        var keys = platform.Keys;
        if (keys.WentDown(KeyMeanings.SoundSwitch) && GameUI.Instance is { IsLive: true } ui && GameManager.Instance is { IsLive: true })
        {
            ui.SoundButtonClick();
        }

        if (_holding)
        {
            return ContinueHold(platform);
        }

        // The highlight goes with the device used last: a mouse moved on purpose takes it away, as a press does.
        if (!IsActive || Vector2.DistanceSquared(fed.Position, _pointerAtRest) > MouseMoveHides * MouseMoveHides)
        {
            IsActive = false;
            _pointerAtRest = fed.Position;
        }

        if (fed.IsDown)
        {
            IsActive = false;
            return fed;
        }

        if (!keys.AnyHeld && !IsActive)
        {
            return fed;
        }

        CollectTargets(platform);
        Navigate(keys);
        if ((keys.WentDown(KeyMeanings.Hold) || keys.WentDown(PadButtons.A)) && Find(_highlighted) is { } target)
        {
            IsActive = true;
            return StartHold(platform, target, fed);
        }

        return fed;
    }

    /// <summary>Where the highlight is on screen this frame, or null when nothing is highlighted.</summary>
    public HighlightFrame? Frame(Platform platform)
    {
        if (Highlighted is not { } highlighted || !highlighted.ActiveInScene)
        {
            return null;
        }

        var pointer = platform.Pointer;
        if (highlighted.Find<Button>() is { } button)
        {
            if (PiecePress.CanvasOf(button.Transform) is not { } canvas || button.SceneObject.Find<UIRect>() is not { } rect)
            {
                return null;
            }

            var scale = Canvas.Scale(pointer.ScreenWidth, pointer.ScreenHeight);
            var centre = Canvas.CanvasToScreen(canvas.PositionOf(button.Transform), pointer.ScreenWidth, pointer.ScreenHeight);
            return new HighlightFrame(centre, rect.ScaledSize * (0.5f * scale), true);
        }

        if (platform.MainCamera is not { } camera)
        {
            return null;
        }

        var (world, radius) = PiecePress.PressSphere(highlighted);
        var middle = camera.WorldToScreenPoint(world, pointer.ScreenWidth, pointer.ScreenHeight);
        var edge = camera.WorldToScreenPoint(world + (camera.Transform.Right * radius), pointer.ScreenWidth, pointer.ScreenHeight);
        var r = Vector2.Distance(new Vector2(middle.X, middle.Y), new Vector2(edge.X, edge.Y));
        return middle.Z > 0f ? new HighlightFrame(new Vector2(middle.X, middle.Y), new Vector2(r, r), false) : null;
    }

    private static int CompareScreenOrder(Target a, Target b)
        => a.IsButton != b.IsButton ? a.IsButton.CompareTo(b.IsButton)
            : a.Point.X != b.Point.X ? a.Point.X.CompareTo(b.Point.X)
            : b.Point.Y.CompareTo(a.Point.Y);

    private PointerSample StartHold(Platform platform, Target target, PointerSample fed)
    {
        // A piece is pressed where the ray meets it past every overlay element; a button at its centre.
        var point = target.IsButton ? target.Point : PiecePress.PressPoint(platform, target.Object);
        if (point is not { } at)
        {
            return fed;
        }

        _holding = true;
        _holdPoint = at;
        return new PointerSample(at, true);
    }

    private PointerSample ContinueHold(Platform platform)
    {
        var keys = platform.Keys;

        // A piece that snapped home is done: let go, so the highlight can move on while the key is still down.
        var snapped = _highlighted is { } held && _highlightedTarget is { IsButton: false } && !PiecePress.IsDisplaced(held);
        if (!snapped && (keys.IsHeld(KeyMeanings.Hold) || keys.IsHeld(PadButtons.A)))
        {
            // A button may still be sliding in: follow it, so the release lands on it.
            if (_highlighted?.Find<Button>() is { } button && PiecePress.ButtonPoint(platform, button) is { } point)
            {
                _holdPoint = point;
            }

            return new PointerSample(_holdPoint, true);
        }

        _holding = false;
        return new PointerSample(_holdPoint, false);
    }

    private void Navigate(KeyInput keys)
    {
        var step = keys.TabStep;
        var direction = Direction(keys);
        if (step != 0 || direction != Vector2.Zero)
        {
            IsActive = true;
        }

        // The level select's grid scrolls: it picks the next level itself and scrolls it into view. The
        // first key only shows where the pick is, as a key does when the settings open.
        if (LevelSelect.Instance is { IsLive: true, IsSettled: true } select)
        {
            if ((step != 0 || direction != Vector2.Zero) && _highlighted is { } shown && shown == select.SelectedObject)
            {
                select.Step(step, direction);
            }

            _highlightedTarget = Find(select.SelectedObject);
            _highlighted = _highlightedTarget?.Object;
            return;
        }

        var current = -1;
        for (var i = 0; i < _targets.Count; i++)
        {
            current = _targets[i].Object == _highlighted ? i : current;
        }

        if (current < 0)
        {
            // What was highlighted is gone (placed, hidden, a new scene): a result button or the open panel's
            // first control, else the next piece still out of place. GO! and the gear only on purpose, by a key
            // that moves the highlight: Enter with nothing highlighted must not press them.
            Highlight(Replacement(onPurpose: step != 0 || direction != Vector2.Zero));
            return;
        }

        if (step != 0)
        {
            current = (current + step + _targets.Count) % _targets.Count;
        }
        else if (direction != Vector2.Zero && Nearest(_targets[current].Point, direction) is { } next)
        {
            current = next;
        }

        Highlight(current);
    }

    private void Highlight(int index)
    {
        _highlightedTarget = index < 0 ? null : _targets[index];
        _highlighted = _highlightedTarget?.Object;
    }

    // A button that takes the highlight; else the first piece after the one that was highlighted, in screen
    // order and round again; else, asked for on purpose, the first target of all.
    private int Replacement(bool onPurpose)
    {
        var result = -1;
        var firstPiece = -1;
        var nextPiece = -1;
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            result = result < 0 && target.TakesHighlight ? i : result;
            if (!target.IsButton)
            {
                firstPiece = firstPiece < 0 ? i : firstPiece;
                var after = _highlightedTarget is not { } gone || CompareScreenOrder(target, gone) > 0;
                nextPiece = nextPiece < 0 && after ? i : nextPiece;
            }
        }

        return result >= 0 ? result
            : nextPiece >= 0 ? nextPiece
            : firstPiece >= 0 ? firstPiece
            : onPurpose && _targets.Count > 0 ? 0
            : -1;
    }

    private static Vector2 Direction(KeyInput keys)
    {
        var x = (keys.WentDown(Keys.Right) || keys.WentDown(PadButtons.Right) ? 1f : 0f) - (keys.WentDown(Keys.Left) || keys.WentDown(PadButtons.Left) ? 1f : 0f);
        var y = (keys.WentDown(Keys.Up) || keys.WentDown(PadButtons.Up) ? 1f : 0f) - (keys.WentDown(Keys.Down) || keys.WentDown(PadButtons.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }

    // The index of the closest target that lies ahead in the direction, with sideways distance counting double.
    private int? Nearest(Vector2 from, Vector2 direction)
    {
        int? best = null;
        var bestScore = float.MaxValue;
        var along = Vector2.Normalize(direction);
        for (var i = 0; i < _targets.Count; i++)
        {
            var delta = _targets[i].Point - from;
            var ahead = Vector2.Dot(delta, along);
            if (ahead <= 1f)
            {
                continue;
            }

            var score = ahead + (2f * MathF.Abs((delta.X * along.Y) - (delta.Y * along.X)));
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    private Target? Find(SceneObject? sceneObject)
    {
        foreach (var target in _targets)
        {
            if (target.Object == sceneObject)
            {
                return target;
            }
        }

        return null;
    }

    private void CollectTargets(Platform platform)
    {
        _targets.Clear();
        if (LevelSelect.Instance is { IsLive: true, IsOpen: true } select)
        {
            CollectLevelSelect(platform, select);
            return;
        }

        // The milestone covers the level and its finish panel: its one button is all there is.
        if (MilestonePanel.Instance is { IsLive: true, IsOpen: true } milestone)
        {
            AddButton(platform, milestone._playOnButton, true);
            return;
        }

        if (SettingsPanel.Instance is { IsLive: true, IsOpen: true } settings)
        {
            CollectSettings(platform, settings);
            return;
        }

        if (GameManager.Instance is { IsLive: true, IsGame: true, IsPlacementStage: true } && platform.MainCamera is { } camera)
        {
            var pointer = platform.Pointer;
            foreach (var piece in platform.Scenes.Active.FindAllWithTag(DoorTag))
            {
                var screen = camera.WorldToScreenPoint(PiecePress.PressSphere(piece).Centre, pointer.ScreenWidth, pointer.ScreenHeight);
                if (PiecePress.IsDisplaced(piece) && screen.Z > 0f)
                {
                    _targets.Add(new Target(piece, new Vector2(screen.X, screen.Y), false, false));
                }
            }
        }

        AddButton(platform, GameUI.Instance?._launchButton, false);
        AddButton(platform, GameUI.Instance?._finishPanel?._nextButton, true);
        AddButton(platform, GameUI.Instance?._gameOverPanel?._nextButton, true);
        _targets.Sort(_byScreenOrder);

        // Last in the Tab order, so the way from the pieces to GO! is the same with or without them.
        AddButton(platform, SettingsPanel.Instance?._gearButton, false);
        AddButton(platform, LevelSelect.Instance?._openButton, false);
    }

    // The open panel covers everything else; Tab walks its controls from top to bottom. While its card
    // flies in nothing is offered, so the highlight starts on the first control rather than the lowest.
    private void CollectSettings(Platform platform, SettingsPanel settings)
    {
        if (!settings.IsSettled)
        {
            return;
        }

        var controls = settings.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            AddButton(platform, controls[i], true);
        }
    }

    // Like the settings: the open select covers everything else, and offers nothing while its card flies in.
    private void CollectLevelSelect(Platform platform, LevelSelect select)
    {
        if (!select.IsSettled)
        {
            return;
        }

        var tiles = select.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            AddButton(platform, tiles[i].Button.SceneObject, true);
        }

        AddButton(platform, select._backButton?.SceneObject, true);
    }

    private void AddButton(Platform platform, SceneObject? sceneObject, bool takesHighlight)
    {
        if (sceneObject?.Find<Button>() is { IsLive: true, Interactable: true } button && PiecePress.ButtonPoint(platform, button) is { } point)
        {
            _targets.Add(new Target(sceneObject, point, true, takesHighlight));
        }
    }

    // A button that takes the highlight by itself when what was highlighted is gone: a result panel's, or a
    // control of the open settings panel. Any other button is highlighted only on purpose.
    private readonly record struct Target(SceneObject Object, Vector2 Point, bool IsButton, bool TakesHighlight);
}
