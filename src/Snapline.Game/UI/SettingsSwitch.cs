using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Progress;

namespace Snapline.Game.UI;

/// <summary>
/// One switch of the settings panel: a pill that reads "On" or "Off", green or grey, with its knob on the
/// right or the left, so its state shows in words and shape as well as in colour.
/// </summary>
internal sealed class SettingsSwitch(Button button, Image pill, Transform knob, TextLabel words)
{
    /// <summary>The knob's distance from the pill's centre, in canvas units.</summary>
    public const float KnobTravel = 58f;

    /// <summary>The pill's colour while on.</summary>
    public static readonly Color OnColor = Color.FromHex("#2E9E57");

    /// <summary>The pill's colour while off.</summary>
    public static readonly Color OffColor = Color.FromHex("#8A93A3");

    /// <summary>The pressable pill.</summary>
    public Button Button { get; } = button;

    /// <summary>The words the switch shows now.</summary>
    public TextLabel Words { get; } = words;

    /// <summary>Shows <paramref name="on"/>.</summary>
    public void Show(bool on)
    {
        pill.Color = (on ? OnColor : OffColor).WithAlpha(pill.Color.A);
        knob.LocalPosition = new Vector3(on ? KnobTravel : -KnobTravel, 0f, 0f);
        Words.Text = PlayerSettings.Words(on);
        Words.Transform.LocalPosition = new Vector3(on ? -KnobTravel * 0.6f : KnobTravel * 0.6f, 0f, 0f);
    }
}
