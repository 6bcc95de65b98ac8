using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>
/// Routes the primary pointer to the overlay: a press over a button or a catching image is taken by the
/// overlay (the scene behind does not see it); the release ends it and clicks when over the same button.
/// Every press and release of a frame comes here once, in order, so two clicks inside one frame click twice.
/// </summary>
public sealed class UIInput
{
    private readonly List<Canvas> _canvases = [];
    private readonly Platform _platform;
    private Button? _pressed;

    internal UIInput(Platform platform) => _platform = platform;

    /// <summary>Runs after every button's own click binding, with the button: for what all clicks share, such as their sound.</summary>
    public Action<Button>? AfterClick { get; set; }

    /// <summary>The topmost live element under a screen point that catches presses, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        var pointer = _platform.Pointer;
        _canvases.Clear();
        _platform.Scenes.Active.FindComponents(_canvases);
        SceneObject? hit = null;
        var hitOrder = int.MinValue;
        foreach (var canvas in _canvases.Where(c => c.IsLive).OrderBy(c => c.SortOrder))
        {
            var point = Canvas.ScreenToCanvas(screen, pointer.ScreenWidth, pointer.ScreenHeight);
            var top = TopmostIn(canvas, canvas.SceneObject, point);
            if (top is not null && canvas.SortOrder >= hitOrder)
            {
                hit = top;
                hitOrder = canvas.SortOrder;
            }
        }

        return hit;
    }

    /// <summary>A press at <paramref name="screen"/>; answers whether the overlay took it from the scene.</summary>
    internal bool Press(Vector2 screen)
    {
        var hit = HitTest(screen);
        _pressed = hit?.Find<Button>();
        if (_pressed is { Interactable: true, IsLive: true })
        {
            _pressed.IsPressed = true;
            _pressed.PointerDown?.Invoke();
        }

        return hit is not null;
    }

    /// <summary>A release at <paramref name="screen"/>: ends the press and clicks when it is over the pressed button.</summary>
    internal void Release(Vector2 screen)
    {
        if (_pressed is not { } button)
        {
            return;
        }

        _pressed = null;
        button.IsPressed = false;
        if (button is { Interactable: true, IsLive: true })
        {
            button.PointerUp?.Invoke();
            if (HitTest(screen) == button.SceneObject)
            {
                button.Clicked?.Invoke();
                AfterClick?.Invoke(button);
            }
        }
    }

    internal void Clear() => _pressed = null;

    private static SceneObject? TopmostIn(Canvas canvas, SceneObject node, Vector2 point)
    {
        if (!node.ActiveInScene)
        {
            return null;
        }

        for (var i = node.Transform.ChildCount - 1; i >= 0; i--)
        {
            var found = TopmostIn(canvas, node.Transform.GetChild(i).SceneObject, point);
            if (found is not null)
            {
                return found;
            }
        }

        var catches = node.Find<Button>() is { IsLive: true } || node.Find<Image>() is { IsLive: true, RaycastTarget: true };
        if (!catches || node.Find<UIRect>() is not { IsLive: true } rect)
        {
            return null;
        }

        var centre = canvas.PositionOf(node.Transform);
        var half = rect.ScaledSize * 0.5f;
        return MathF.Abs(point.X - centre.X) <= half.X && MathF.Abs(point.Y - centre.Y) <= half.Y ? node : null;
    }
}
