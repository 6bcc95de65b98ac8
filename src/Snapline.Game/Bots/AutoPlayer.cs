using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Pieces;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Bots;

/// <summary>
/// Plays the game through the pointer, the way a person does: it presses and holds each displaced piece
/// until the piece snaps home, and presses the button of a result panel once the panel has come to rest.
/// Playing to lose (<see cref="AutoPlayGoal.Lose"/>) it places one piece only and presses the launch button
/// once that has slid in; a level of a single piece cannot be lost that way and is left alone. Playing
/// <see cref="AutoPlayGoal.WinPressingGoTwice"/> it waits for GO! to stand in view before the last piece,
/// clicks GO! twice as it slides away after that piece, and stays on the result panel: an impatient
/// player's presses that must start nothing, and a panel left up long enough to show it.
/// It never calls a behaviour; every press goes through the engine's pointer, so the overlay can take it
/// and the piece must be hit by the ray. A host asks it for the pointer before every frame
/// (<see cref="NextSample"/>), or lets it drive a <see cref="HeadlessHost"/> (<see cref="Step"/>).
/// </summary>
public sealed class AutoPlayer(AutoPlayGoal goal = AutoPlayGoal.Win)
{
    private const string DoorTag = "Door";
    private const float MaxHoldSeconds = 8f;
    private const int ButtonSettleFrames = 10;
    private const int MaxAttemptsPerPiece = 6;
    private const int MaxLateGoClicks = 2;

    private readonly Dictionary<SceneObject, int> _attempts = [];
    private readonly List<Button> _buttons = [];
    private readonly HashSet<Button> _clicked = [];
    private Scene? _scene;
    private Vector2 _position;
    private bool _down;
    private SceneObject? _heldPiece;
    private double _heldSince;
    private bool _pressedButton;
    private Vector2? _lastButtonPoint;
    private int _buttonStillFrames;
    private int _lateGoClicks;
    private Vector2? _lastGoPoint;

    /// <summary>What this player plays for.</summary>
    public AutoPlayGoal Goal { get; } = goal;

    /// <summary>Presses made so far (pieces and buttons).</summary>
    public int Presses { get; private set; }

    /// <summary>GO! clicks made after the run had started, in the scene on screen.</summary>
    public int LateGoClicks => _lateGoClicks;

    /// <summary>The pointer for the next frame, from the state the last frame left.</summary>
    public PointerSample NextSample(Platform platform)
    {
        var scene = platform.Scenes.Active;
        if (scene != _scene)
        {
            Forget(scene);
        }

        if (_down)
        {
            return ContinueHold(platform);
        }

        if (LateGoPoint(platform) is { } goPoint)
        {
            _lateGoClicks++;
            _pressedButton = true;
            return Press(goPoint);
        }

        if (FindButton(platform) is { } buttonPoint)
        {
            _pressedButton = true;
            return Press(buttonPoint);
        }

        if (FindPiece(platform) is { } piece)
        {
            _heldPiece = piece.Piece;
            _heldSince = platform.Clock.Time;
            return Press(piece.Point);
        }

        return new PointerSample(_position, false);
    }

    /// <summary>Runs one frame of <paramref name="host"/> with the pointer this player chooses.</summary>
    public void Step(HeadlessHost host)
    {
        var sample = NextSample(host.Platform);
        if (sample.IsDown)
        {
            host.PointerDown(sample.Position);
        }
        else
        {
            host.PointerMove(sample.Position);
            host.PointerUp();
        }

        host.Step();
    }

    private static bool IsHeld(SceneObject piece)
        => piece.Find<MoveablePart>() is { IsHeld: true } || piece.Find<RotateablePart>() is { IsHeld: true };

    // The panels by their behaviour, or by name for a panel a test or a tool puts up without one.
    private static bool IsResultPanel(SceneObject sceneObject)
        => sceneObject.Find<FinishPanel>() is not null
            || sceneObject.Find<GameOverPanel>() is not null
            || sceneObject.Name is "FinishPanel" or "GameOverPanel" or "MilestonePanel";

    private static bool UnderResultPanel(Transform transform)
    {
        for (var node = transform; node is not null; node = node.Parent)
        {
            if (IsResultPanel(node.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private void Forget(Scene scene)
    {
        _scene = scene;
        _attempts.Clear();
        _clicked.Clear();
        _heldPiece = null;
        _pressedButton = false;
        _lastButtonPoint = null;
        _buttonStillFrames = 0;
        _lateGoClicks = 0;
        _lastGoPoint = null;
    }

    private PointerSample Press(Vector2 point)
    {
        _position = point;
        _down = true;
        Presses++;
        return new PointerSample(point, true);
    }

    private PointerSample Release()
    {
        _down = false;
        _heldPiece = null;
        _pressedButton = false;
        return new PointerSample(_position, false);
    }

    private PointerSample ContinueHold(Platform platform)
    {
        // A button clicks on the release over it: one frame down is enough.
        if (_pressedButton || _heldPiece is not { } piece)
        {
            return Release();
        }

        var manager = GameManager.Instance;
        var placing = manager is { IsGame: true, IsPlacementStage: true };
        var heldFor = platform.Clock.Time - _heldSince;
        if (!piece.ActiveInScene || !PiecePress.IsDisplaced(piece) || !placing || heldFor > MaxHoldSeconds)
        {
            return Release();
        }

        // The press did not take (something else was hit, or the game was not ready): try elsewhere.
        if (!IsHeld(piece))
        {
            _attempts[piece] = _attempts.GetValueOrDefault(piece) + 1;
            return Release();
        }

        return new PointerSample(_position, true);
    }

    private bool IsTarget(Button button)
        => (UnderResultPanel(button.Transform) && Goal != AutoPlayGoal.WinPressingGoTwice)
            || (Goal == AutoPlayGoal.Lose && button.SceneObject == GameUI.Instance?._launchButton && GameManager.Instance is { IsGame: true, IsPlacementStage: true } manager && manager.DoorCounter < manager.TotalCounter);

    // Playing to lose, one piece is placed and the others stay out; a single-piece level would be won.
    private bool WantsPiece(GameManager manager)
        => Goal != AutoPlayGoal.Lose || (manager.TotalCounter > 1 && manager.DoorCounter == manager.TotalCounter);

    private Vector2? FindButton(Platform platform)
    {
        _buttons.Clear();
        platform.Scenes.Active.FindComponents(_buttons);
        foreach (var button in _buttons)
        {
            if (!button.IsLive || !button.Interactable || _clicked.Contains(button) || !IsTarget(button) || PiecePress.ButtonPoint(platform, button) is not { } point)
            {
                continue;
            }

            // Panels and the launch button slide in: press only once the button has stood still for a moment.
            _buttonStillFrames = _lastButtonPoint is { } last && Vector2.Distance(last, point) < 0.5f ? _buttonStillFrames + 1 : 0;
            _lastButtonPoint = point;
            if (_buttonStillFrames < ButtonSettleFrames)
            {
                return null;
            }

            // One click per button: it loads the next scene, and a second would be a second reward.
            _clicked.Add(button);
            return point;
        }

        _lastButtonPoint = null;
        _buttonStillFrames = 0;
        return null;
    }

    // GO! on its way out after the last piece: pressed where it is now, moving or not.
    private Vector2? LateGoPoint(Platform platform)
        => Goal == AutoPlayGoal.WinPressingGoTwice && _lateGoClicks < MaxLateGoClicks && GameManager.Instance is { RunStarted: true, IsGame: true }
            ? GoPoint(platform)
            : null;

    // Where GO! can be clicked now, or null.
    private static Vector2? GoPoint(Platform platform)
        => GameUI.Instance?._launchButton?.Find<Button>() is { IsLive: true, Interactable: true } go ? PiecePress.ButtonPoint(platform, go) : null;

    // Before the last piece, the player pressing GO! twice waits for GO! to stand in view, or there is nothing to click.
    private bool GoReadyForLastPiece(Platform platform, GameManager manager)
    {
        if (Goal != AutoPlayGoal.WinPressingGoTwice || manager.DoorCounter != 1 || manager.TotalCounter == 1)
        {
            return true;
        }

        var point = GoPoint(platform);
        var still = point is { } now && _lastGoPoint is { } last && Vector2.Distance(now, last) < 0.5f;
        _lastGoPoint = point;
        return still;
    }

    private (SceneObject Piece, Vector2 Point)? FindPiece(Platform platform)
    {
        if (GameManager.Instance is not { IsGame: true, IsPlacementStage: true } manager || !WantsPiece(manager) || !GoReadyForLastPiece(platform, manager) || platform.MainCamera is null)
        {
            return null;
        }

        foreach (var piece in platform.Scenes.Active.FindAllWithTag(DoorTag))
        {
            var attempts = _attempts.GetValueOrDefault(piece);
            if (attempts >= MaxAttemptsPerPiece || !PiecePress.IsDisplaced(piece))
            {
                continue;
            }

            if (PiecePress.PressPoint(platform, piece, attempts) is { } point)
            {
                return (piece, point);
            }
        }

        return null;
    }
}
