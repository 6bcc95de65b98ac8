using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.Progress;

namespace Snapline.Game.UI;

/// <summary>
/// The HUD's clock under the level bar: the time left as m:ss while the level has a countdown, nothing when it
/// has none. The last seconds turn red and, unless motion is reduced, beat once a second.
/// </summary>
public sealed class CountdownLabel : Behaviour
{
    /// <summary>From this many seconds left the clock warns.</summary>
    public const float WarnSeconds = 10f;

    /// <summary>The clock's text colour.</summary>
    public static readonly Color CalmColor = Color.White;

    /// <summary>The clock's text colour in its last seconds.</summary>
    public static readonly Color WarnColor = Color.FromHex("#FF6B6B");

    internal SceneObject? _plate;
    internal TextLabel? _text;
    private int _shownSeconds = -1;

    /// <summary>What the clock reads for <paramref name="secondsLeft"/>: whole seconds rounded up, so it shows 0:00 only when time is out.</summary>
    public static string Words(float secondsLeft)
    {
        var whole = WholeSeconds(secondsLeft);
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        var left = GameManager.Instance?.Clock.TimeLeft;
        var plate = _plate.Required();
        plate.Active = left is not null;
        if (left is not { } seconds)
        {
            return;
        }

        // The text is made only when the whole second changes.
        var whole = WholeSeconds(seconds);
        var text = _text.Required();
        if (whole != _shownSeconds)
        {
            text.Text = Words(seconds);
            _shownSeconds = whole;
        }

        var warn = seconds <= WarnSeconds;
        text.Color = (warn ? WarnColor : CalmColor).WithAlpha(text.Color.A);
        var beat = warn && seconds > 0f && !PlayerSettings.IsOn(Prefs, PlayerSettings.ReducedMotion) ? 1f + (0.12f * MathF.Max(0f, 1f - ((whole - seconds) * 4f))) : 1f;
        text.Transform.LocalScale = new System.Numerics.Vector3(beat, beat, 1f);
    }

    private static int WholeSeconds(float seconds) => (int)MathF.Ceiling(MathF.Max(0f, seconds) - 1e-4f);
}
