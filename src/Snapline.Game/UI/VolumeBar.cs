using System.Numerics;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Input;
using Snapline.Game.Progress;

namespace Snapline.Game.UI;

/// <summary>A volume row of the settings panel: − and + keys, a bar that fills and a knob, and the percent in words.</summary>
internal sealed class VolumeBar(Button down, Button up, Button track, Image fill, Transform knob, TextLabel text)
{
    private int _shown = -1;

    public Button Down { get; } = down;

    public Button Up { get; } = up;

    public Button Track { get; } = track;

    public TextLabel Text { get; } = text;

    /// <summary>Whether the pointer that went down on the bar still drags it.</summary>
    public bool Dragging { get; set; }

    /// <summary>Shows <paramref name="percent"/>; the words are made afresh only when it changed.</summary>
    public void Show(int percent)
    {
        if (percent != _shown)
        {
            Text.Text = PlayerSettings.VolumeWords(percent);
            _shown = percent;
        }

        fill.FillAmount = percent / 100f;
        var width = Track.SceneObject.Find<UIRect>().Required().Width;
        knob.LocalPosition = new Vector3((percent / 100f - 0.5f) * width, 0f, 0f);
    }

    /// <summary>The percent under <paramref name="pointer"/>, snapped to <paramref name="snap"/>; null when the bar is not on a canvas.</summary>
    public int? PercentAt(Pointer pointer, int snap)
    {
        if (PiecePress.CanvasOf(Track.Transform) is not { } canvas || Track.SceneObject.Find<UIRect>() is not { } rect)
        {
            return null;
        }

        var at = Canvas.ScreenToCanvas(pointer.Position, pointer.ScreenWidth, pointer.ScreenHeight);
        var share = Math.Clamp(((at.X - canvas.PositionOf(Track.Transform).X) / rect.ScaledSize.X) + 0.5f, 0f, 1f);
        return (int)MathF.Round(share * 100f / snap) * snap;
    }
}
