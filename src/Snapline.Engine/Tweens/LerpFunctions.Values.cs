using System.Collections;
using System.Globalization;
using Snapline.Engine.Audio;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tweens;

/// <summary>Value, camera, fill and counter tweens, and the short number text.</summary>
public static partial class LerpFunctions
{
    private const float ValueTolerance = 0.01f;
    private const float FillTolerance = 0.001f;

    // _suffixes by power of a thousand above the first: 10³ K, 10⁶ M, 10⁹ B, 10¹² T, 10¹⁵ Q.
    private static readonly string[] _suffixes = ["K", "M", "B", "T", "Q"];

    /// <summary>
    /// A short text for a number in the current culture: up to 1000 (and every negative number) as a whole number,
    /// above it one decimal of thousands, millions, billions, trillions or quadrillions with K, M, B, T or Q
    /// (1250 gives "1.3K"); from 10¹⁸ up the mantissa alone.
    /// </summary>
    public static string NumberToExponent(float i)
    {
        if (!(i > 1000f))
        {
            return Fixed(i, 0);
        }

        var e = MathF.Floor(MathF.Log10(MathF.Abs(i)));
        var m = i / MathF.Pow(10f, e - (e % 3f));
        var text = Fixed(m, 1);
        var k = (int)((e - 3f) / 3f);
        return k >= 0 && k < _suffixes.Length ? text + _suffixes[k] : text;
    }

    /// <summary>Drives an audio source's volume toward <paramref name="end"/> over <paramref name="time"/> s; ends once it is within 0.01 of it.</summary>
    public static IEnumerator smoothAudioFloat(AudioSource start, float end, float time)
        => Settle<Volume>(start, end, time, ValueTolerance, delay: null);

    /// <summary>
    /// Runs a number, kept inside the task, from <paramref name="start"/> toward <paramref name="end"/> over <paramref name="time"/> s
    /// by the frame time of the runner stepping it; ends once it is within 0.01 of <paramref name="end"/>. It shows the number to nobody.
    /// </summary>
    public static IEnumerator smoothFloat(float start, float end, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        var beg = start;
        while (MathF.Abs(start - end) > ValueTolerance)
        {
            // No scene object of its own: the runner stepping it lends its clock (none when stepped by hand).
            ratio += (TaskRunner.SteppingClock?.DeltaTime ?? 0f) * multiplier;
            start = TweenMath.Lerp(beg, end, ratio);
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="delayTime"/> s, then drives a camera's field of view toward <paramref name="targetFow"/> degrees over <paramref name="time"/> s; ends once it is within 0.01 of it.</summary>
    public static IEnumerator SmoothCameraFOWDelay(Camera camera, float targetFow, float time, float delayTime)
        => Settle<FieldOfView>(camera, targetFow, time, ValueTolerance, delayTime);

    /// <summary>Drives a camera's orthographic size toward <paramref name="to"/> over <paramref name="time"/> s; ends once it is within 0.01 of it.</summary>
    public static IEnumerator SmoothCameraOrthoSize(Camera camera, float to, float time)
        => Settle<OrthographicSize>(camera, to, time, ValueTolerance, delay: null);

    /// <summary>Drives an image's fill amount toward <paramref name="am"/> over <paramref name="time"/> s; ends once it is within 0.001 of it.</summary>
    public static IEnumerator SmoothFillAmount(Image img, float am, float time)
        => Settle<FillAmount>(img, am, time, FillTolerance, delay: null);

    /// <summary>Drives an image's fill amount from <paramref name="from"/> to <paramref name="to"/> in <paramref name="time"/> s, whatever it is now; ends a step after reaching <paramref name="to"/>.</summary>
    public static IEnumerator SmoothFillerAmount(Image img, float from, float to, float time)
        => Fill(img, from, to, time, delay: null);

    /// <summary>Waits <paramref name="delayTime"/> s, then drives an image's fill amount as <see cref="SmoothFillerAmount"/> does.</summary>
    public static IEnumerator SmoothFillerAmountWithDelay(Image img, float from, float to, float time, float delayTime)
        => Fill(img, from, to, time, delayTime);

    /// <summary>
    /// Counts <paramref name="time"/> seconds down on a label as "mm:ss" (hours dropped, seconds cut), one text a
    /// frame; ends once no time is left, leaving the last text shown.
    /// </summary>
    public static IEnumerator TimeToText(TextLabel s, float time)
    {
        while (time > 0f)
        {
            s.Text = MinutesAndSeconds(time);
            time -= DeltaTime(s);
            yield return null;
        }
    }

    /// <summary>
    /// Counts the label on <paramref name="t"/> from <paramref name="from"/> to <paramref name="to"/>, closing the share
    /// 1/<paramref name="del"/> of the gap plus one each frame and showing it as <see cref="NumberToExponent"/> does;
    /// ends the frame after it shows <paramref name="to"/>.
    /// </summary>
    public static IEnumerator ChangeNumberSmooth(SceneObject t, float from, float to, int del)
    {
        while (from != to)
        {
            var d = MathF.Abs(to - from);
            from = from > to ? from - (d / del) - 1f : from + (d / del) + 1f;
            if (MathF.Abs(to - from) < 2f)
            {
                from = to;
            }

            t.Find<TextLabel>()!.Text = NumberToExponent(from);
            yield return null;
        }
    }

    // A value driven from where it is toward a goal, ended by its live distance from the goal.
    private static IEnumerator Settle<TValue>(Component target, float goal, float time, float tolerance, float? delay)
        where TValue : struct, IValueOf
    {
        if (delay is { } seconds)
        {
            yield return new Wait(seconds);
        }

        var ratio = 0f;
        var multiplier = 1f / time;
        var beg = TValue.Get(target);
        var clock = target.Platform.Clock;
        while (MathF.Abs(TValue.Get(target) - goal) > tolerance)
        {
            ratio += clock.DeltaTime * multiplier;
            TValue.Set(target, TweenMath.Lerp(beg, goal, ratio));
            yield return null;
        }
    }

    // The driven number of each kind, as struct accessors so every tween compiles to direct property calls.
    private interface IValueOf
    {
        static abstract float Get(Component target);

        static abstract void Set(Component target, float value);
    }

    private readonly struct Volume : IValueOf
    {
        public static float Get(Component target) => ((AudioSource)target).Volume;

        public static void Set(Component target, float value) => ((AudioSource)target).Volume = value;
    }

    private readonly struct FieldOfView : IValueOf
    {
        public static float Get(Component target) => ((Camera)target).FieldOfView;

        public static void Set(Component target, float value) => ((Camera)target).FieldOfView = value;
    }

    private readonly struct OrthographicSize : IValueOf
    {
        public static float Get(Component target) => ((Camera)target).OrthographicSize;

        public static void Set(Component target, float value) => ((Camera)target).OrthographicSize = value;
    }

    private readonly struct FillAmount : IValueOf
    {
        public static float Get(Component target) => ((Image)target).FillAmount;

        public static void Set(Component target, float value) => ((Image)target).FillAmount = value;
    }

    private static IEnumerator Fill(Image img, float from, float to, float time, float? delay)
    {
        if (delay is { } seconds)
        {
            yield return new Wait(seconds);
        }

        var ratio = 0f;
        var multiplier = 1f / time;
        do
        {
            ratio += DeltaTime(img) * multiplier;
            img.FillAmount = TweenMath.Lerp(from, to, ratio);
            yield return null;
        }
        while (ratio < 1f);
    }

    // Minutes and seconds components of the time taken to the nearest millisecond (a half away from zero).
    private static string MinutesAndSeconds(float time)
    {
        var milliseconds = (long)Math.Round(time * 1000d, MidpointRounding.AwayFromZero);
        var minutes = milliseconds / 60_000 % 60;
        var seconds = milliseconds / 1000 % 60;
        return string.Create(CultureInfo.CurrentCulture, $"{minutes:00}:{seconds:00}");
    }

    // Fixed-point text in the current culture, rounded from the float's 7 significant digits with a half going
    // away from zero (the binary-exact rounding of float.ToString would turn 1.25 into "1.2").
    private static string Fixed(float value, int decimals)
    {
        if (!float.IsFinite(value))
        {
            return value.ToString(CultureInfo.CurrentCulture);
        }

        var culture = CultureInfo.CurrentCulture;
        if (MathF.Abs(value) < 1e27f)
        {
            // The float-to-decimal conversion keeps exactly 7 significant digits, rounded to the nearest.
            var rounded = Math.Round((decimal)value, decimals, MidpointRounding.AwayFromZero);
            return rounded.ToString(decimals == 0 ? "F0" : "F1", culture);
        }

        // Beyond decimal's range no digit after the seventh is shown anyway: seven digits and zeros.
        var digits = value.ToString("E6", CultureInfo.InvariantCulture);
        var exponent = int.Parse(digits.AsSpan(digits.IndexOf('E') + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = digits[..digits.IndexOf('E')].Replace(".", "", StringComparison.Ordinal);
        var sign = mantissa.StartsWith('-') ? culture.NumberFormat.NegativeSign : "";
        var whole = mantissa.TrimStart('-').PadRight(exponent + 1, '0');
        return decimals == 0 ? sign + whole : sign + whole + culture.NumberFormat.NumberDecimalSeparator + "0";
    }
}
