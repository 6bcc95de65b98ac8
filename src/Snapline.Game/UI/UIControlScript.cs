using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Flow;

namespace Snapline.Game.UI;

/// <summary>The on-screen hold, move and swipe panels, and the finger image that follows the pointer.</summary>
public sealed class UIControlScript : Behaviour
{
    /// <summary>Share of the screen height that makes one unit of a move panel's delta.</summary>
    public const float MoveScale = 0.03f;

    /// <summary>Pixels a swipe must travel, strictly more, to count.</summary>
    public const float SwipeThreshold = 200f;

    internal SceneObject? _holdPanel;
    internal SceneObject? _moveControlPanel;
    internal SceneObject? _swipeControlPanel;
    internal bool _useVideoFinger;
    internal Transform? _fingerTransform;
    internal Image? _fingerImage;
    internal Sprite? _fingerOff;
    internal Sprite? _fingerOn;
    internal Vector3 _startMoveControlPanelPos;
    internal Vector3 _startSwipePanelPos;
    internal SwipesTypes _waitedSwipeType;
    internal bool _moveControlPanelTouched;
    internal bool _swipePanelTouched;

    public static UIControlScript? Instance
    {
        get => SingletonSlots.Current<UIControlScript>();
        private set => SingletonSlots.Store(value);
    }

    private static GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("The level scene has no game manager.");

    public void MoveControlPanelMouseDown()
    {
        Manager.StartControlMovePanel();
        _moveControlPanelTouched = true;
        _startMoveControlPanelPos = Pointer.Position3;
    }

    public void MoveControlPanelMouseUp()
    {
        Manager.FinishControlMovePanel();
        _moveControlPanelTouched = false;
    }

    public void OnHoldPanelDown() => Manager.PressedHoldPanel();

    public void OnHoldPanelUp() => Manager.UnpressedHoldPanel();

    public void SwipePanelMouseDown()
    {
        _swipePanelTouched = true;
        _startSwipePanelPos = Pointer.Position3;
    }

    public void SwipePanelMouseUp() => _swipePanelTouched = false;

    public void ChangeMovingPanel(bool status) => _moveControlPanel.Required().Active = status;

    public void ChangeHoldPanel(bool status) => _holdPanel.Required().Active = status;

    public void ChangeSwipePanel(bool status, SwipesTypes _swipeType)
    {
        _waitedSwipeType = _swipeType;
        _swipeControlPanel.Required().Active = status;
    }

    /// <summary>How far the finger moved from where it went down, in steps of 3 % of the screen height.</summary>
    internal static Vector3 MoveDelta(Vector3 start, Vector3 pointer, float screenHeight) => (pointer - start) / (screenHeight * MoveScale);

    /// <summary>Whether the finger travelled beyond the threshold in the waited direction; only that component counts.</summary>
    internal static bool IsCorrectSwipe(SwipesTypes waited, Vector3 start, Vector3 pointer) => waited switch
    {
        SwipesTypes.down => start.Y - pointer.Y > SwipeThreshold,
        SwipesTypes.top => pointer.Y - start.Y > SwipeThreshold,
        SwipesTypes.right => pointer.X - start.X > SwipeThreshold,
        SwipesTypes.left => start.X - pointer.X > SwipeThreshold,
        _ => false,
    };

    /// <summary>The finger's tilt in degrees at a local x: 50 at the left edge, 30 at the centre, 10 at the right edge.</summary>
    internal static float FingerTilt(float x) => ((x + 540f) * -40f / 1080f) + 50f;

    protected override void OnCreate()
    {
        Instance = this;
        if (!_useVideoFinger)
        {
            _fingerTransform?.SceneObject.Active = false;
        }
    }

    protected override void OnUpdate()
    {
        var pointer = Pointer.Position3;
        if (_moveControlPanelTouched)
        {
            Manager.ControlMovePanel(MoveDelta(_startMoveControlPanelPos, pointer, Pointer.ScreenHeight));
        }

        if (_swipePanelTouched && IsCorrectSwipe(_waitedSwipeType, _startSwipePanelPos, pointer))
        {
            Manager.SwipePanelCorrectSignal();
        }

        if (_useVideoFinger)
        {
            FollowPointer(pointer);
        }
    }

    private void FollowPointer(Vector3 pointer)
    {
        var finger = _fingerTransform.Required();
        finger.LocalPosition = new Vector3(pointer.X - (Pointer.ScreenWidth * 0.5f), pointer.Y - (Pointer.ScreenHeight * 0.5f), pointer.Z);
        finger.WorldEulerAngles = new Vector3(0, 0, FingerTilt(finger.LocalPosition.X));
        _fingerImage.Required().Sprite = Pointer.IsHeld ? _fingerOn : _fingerOff;
    }
}
