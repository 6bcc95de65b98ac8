/*
 * Checks the LerpFunctions members that drive plain values: number texts, counters, countdowns,
 * and tweens of volume, camera settings and image fill. The text tests work on a TextLabel and pin
 * the culture where a decimal separator could show. The value tests get a task and a matching
 * reader from Tween, then hand both to TweenProbe.Run, which calls the reader after each step that
 * went on. Expected end steps count the start as step 1.
 */
using System.Collections;
using System.Globalization;
using Snapline.Engine.Audio;
using Snapline.Engine.Rendering;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tests.Tweens;

public class ValueTweenTests
{
    /// <summary>
    /// The suffix follows the value before rounding: 999,999 is 999.999 thousands, shown as 1000.0K
    /// and not 1.0M. At exactly 1000 and for negative numbers the whole number is written, and from
    /// 1e18 on the scaled number has no suffix.
    /// </summary>
    [Theory]
    [InlineData(999.9f, "1000")]
    [InlineData(1000f, "1000")]
    [InlineData(1001f, "1.0K")]
    [InlineData(1250f, "1.3K")] // a half goes away from zero; binary-exact rounding gives 1.2K
    [InlineData(1050f, "1.1K")] // 1.05 is 1.0499999… as a float; seven digits make it 1.050000
    [InlineData(1500f, "1.5K")]
    [InlineData(12_345f, "12.3K")]
    [InlineData(99_999f, "100.0K")]
    [InlineData(999_999f, "1000.0K")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(1_000_000f, "1.0M")] // .NET's single-precision log10 is exact at powers of ten
    [InlineData(7.2e9f, "7.2B")]
    [InlineData(4.2e13f, "42.0T")]
    [InlineData(3e16f, "30.0Q")]
    [InlineData(2.5e18f, "2.5")]
    [InlineData(2.5e19f, "25.0")]
    [InlineData(-5000f, "-5000")]
    [InlineData(-1_234_567f, "-1234567")]
    [InlineData(0.5f, "1")] // binary-exact rounding gives 0
    [InlineData(2.5f, "3")]
    [InlineData(-2.5f, "-3")]
    [InlineData(-1e30f, "-1000000000000000000000000000000")]
    public void The_short_number_text_follows_its_table(float i, string expected)
        => InCulture(CultureInfo.InvariantCulture, () => Assert.Equal(expected, LerpFunctions.NumberToExponent(i)));

    [Theory]
    [InlineData(1250f, "1,3K")]
    [InlineData(2.5e19f, "25,0")]
    [InlineData(-5000f, "-5000")]
    public void The_short_number_text_uses_the_current_cultures_decimal_separator(float i, string expected)
        => InCulture(CommaCulture(), () => Assert.Equal(expected, LerpFunctions.NumberToExponent(i)));

    /// <summary>
    /// With del 10 the first step adds 1000 / 10 + 1 = 101, the next 899 / 10 + 1 = 90.9, giving
    /// 191.9, shown as 192. The added one lets the counter arrive instead of creeping ever closer;
    /// a step that would pass the target stops on it, as from 7 to 250, where 243 + 1 is one too
    /// many.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f, 10, new[] { "101", "192", "274", "347" }, 43)]
    [InlineData(5000f, 0f, 4, new[] { "3.7K", "2.8K", "2.1K" }, 24)]
    [InlineData(0f, 1.5f, 2, new[] { "2" }, 1)]
    [InlineData(7f, 250f, 1, new[] { "250" }, 1)]
    public void A_counter_closes_its_share_plus_one_each_frame_and_ends_the_frame_after_showing_its_target(float from, float to, int del, string[] firstTexts, int reachStep)
    {
        var probe = new TweenProbe(0.25f);
        var holder = probe.Create("Counter");
        var label = holder.Attach<TextLabel>();
        var texts = new List<string>();

        // The label's text is formatted while the task steps, so the whole run, not just the
        // creation of the task, has to happen inside the culture.
        var (_, ended) = InCulture(CultureInfo.InvariantCulture, () => probe.Run(LerpFunctions.ChangeNumberSmooth(holder, from, to, del), () =>
        {
            texts.Add(label.Text);
            return 0f;
        }));

        Assert.Equal(firstTexts, texts.Take(firstTexts.Length));
        // The list counts from 0 and steps from 1, hence the + 1. The first showing of the
        // target's text must come exactly one step before the end.
        Assert.Equal(reachStep, texts.IndexOf(InCulture(CultureInfo.InvariantCulture, () => LerpFunctions.NumberToExponent(to))) + 1);
        Assert.Equal(reachStep + 1, ended);
    }

    [Fact]
    public void A_counter_already_at_its_target_ends_at_once_and_leaves_the_label()
    {
        var probe = new TweenProbe(0.25f);
        var holder = probe.Create("Counter");
        holder.Attach<TextLabel>().Text = "as it was";

        // A label left alone shows that the tween compares from and to before it writes.
        Assert.Equal(1, probe.Run(LerpFunctions.ChangeNumberSmooth(holder, 12f, 12f, 3), () => 0f).EndStep);
        Assert.Equal("as it was", holder.Find<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(75.5f, "01:15")]
    [InlineData(3725f, "02:05")] // hours dropped
    [InlineData(59.9f, "00:59")] // seconds cut
    [InlineData(0.5f, "00:00")]
    [InlineData(59.9996f, "01:00")] // taken to the nearest millisecond first; a sub-millisecond duration would show 00:59
    [InlineData(0f, "untouched")]
    [InlineData(-3f, "untouched")]
    public void A_countdown_shows_minutes_and_seconds_of_the_time_left(float time, string expected)
    {
        var probe = new TweenProbe(0.25f);
        var label = probe.Create("Clock").Attach<TextLabel>();
        label.Text = "untouched";

        // The first step runs within StartTask and shows the full time, so no host step is needed.
        // With zero or less to count, the task leaves the label as it was.
        probe.Owner.StartTask(LerpFunctions.TimeToText(label, time));

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_countdown_counts_down_by_frame_time_and_keeps_its_last_text()
    {
        var probe = new TweenProbe(0.5f);
        var label = probe.Create("Clock").Attach<TextLabel>();
        var texts = new List<string>();

        var (_, ended) = probe.Run(LerpFunctions.TimeToText(label, 2f), () =>
        {
            texts.Add(label.Text);
            return 0f;
        });

        // The times left are 2, 1.5, 1 and 0.5 s, with the seconds cut. Step 5 finds nothing left
        // and ends without writing, so the final 00:00 comes from the half second.
        Assert.Equal(["00:02", "00:01", "00:01", "00:00"], texts);
        Assert.Equal(5, ended);
        Assert.Equal("00:00", label.Text);
    }

    // From 0 to 1 with time 1 and frames of 0.25 s.
    [Theory]
    [InlineData("smoothAudioFloat", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("SmoothCameraFOWDelay", new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 6)] // its wait first
    [InlineData("SmoothCameraOrthoSize", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("SmoothFillAmount", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("smoothFloat", new[] { 0f, 0f, 0f, 0f }, 5)] // keeps its number to itself; only its end shows
    [InlineData("SmoothFillerAmount", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)] // ignores the fill it finds (0.9)
    [InlineData("SmoothFillerAmountWithDelay", new[] { 0.9f, 0.25f, 0.5f, 0.75f, 1f }, 6)]
    public void A_value_tween_drives_its_value_and_ends_at_its_step(string operation, float[] expected, int endStep)
    {
        var probe = new TweenProbe(0.25f);
        var (task, read) = Tween(probe, operation, 0f, 1f, 1f);

        var (written, ended) = probe.Run(task, read);

        TweenAssert.Written(expected, written);
        Assert.Equal(endStep, ended);
    }

    /// <summary>
    /// The tolerance works from both sides of the target, as the rows 0.995 and 1.01 show. For the
    /// fill, 0.0005 away counts as there, but 0.005 does not and takes the full five steps.
    /// </summary>
    [Theory]
    [InlineData("smoothAudioFloat", 0.995f, 1)]
    [InlineData("SmoothCameraFOWDelay", 0.995f, 2)] // after its wait
    [InlineData("SmoothCameraOrthoSize", 0.995f, 1)]
    [InlineData("SmoothCameraOrthoSize", 1.01f, 1)]
    [InlineData("smoothFloat", 0.995f, 1)]
    [InlineData("SmoothFillAmount", 0.9995f, 1)]
    [InlineData("SmoothFillAmount", 0.995f, 5)] // the finer fill tolerance: 0.005 away still animates
    public void A_value_within_its_tolerance_of_the_target_ends_the_tween_without_writing(string operation, float start, int endStep)
    {
        var probe = new TweenProbe(0.25f);
        var (task, read) = Tween(probe, operation, start, 1f, 1f);

        var (written, ended) = probe.Run(task, read);

        Assert.Equal(endStep, ended);
        // Only the delayed tween has a value to compare: its wait is recorded once and must still
        // show the start. Runs that end in step 1 record nothing, and the five-step row is meant
        // to move.
        Assert.All(written.Take(endStep == 2 ? 1 : 0), v => Assert.Equal(start, v));
    }

    [Theory]
    [InlineData("SmoothCameraOrthoSize")]
    [InlineData("SmoothFillerAmount")]
    public void With_no_time_a_value_tween_writes_its_target_in_its_first_step_and_ends_in_its_second(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var (task, read) = Tween(probe, operation, 0f, 1f, 0f);

        var (written, ended) = probe.Run(task, read);

        // A time of 0 must give the target itself, not a stalled or undefined ratio.
        TweenAssert.Written([1f], written);
        Assert.Equal(2, ended);
    }

    /// <summary>
    /// Builds the component an operation works on, sets its starting value and pairs the task with
    /// a reader of the live property. The two belong together: a reader of another component would
    /// miss what the task writes.
    /// </summary>
    private static (IEnumerator Task, Func<float> Read) Tween(TweenProbe probe, string operation, float start, float end, float time)
    {
        var o = probe.Create("Target");
        switch (operation)
        {
            case "smoothAudioFloat":
                var source = o.Attach<AudioSource>();
                source.Volume = start;
                return (LerpFunctions.smoothAudioFloat(source, end, time), () => source.Volume);
            case "SmoothCameraFOWDelay":
                var camera = o.Attach<Camera>();
                camera.FieldOfView = start;
                return (LerpFunctions.SmoothCameraFOWDelay(camera, end, time, 0f), () => camera.FieldOfView);
            case "SmoothCameraOrthoSize":
                var ortho = o.Attach<Camera>();
                ortho.OrthographicSize = start;
                return (LerpFunctions.SmoothCameraOrthoSize(ortho, end, time), () => ortho.OrthographicSize);
            case "smoothFloat":
                return (LerpFunctions.smoothFloat(start, end, time), () => 0f);
            // Serves the fill operations together; an operation on another component needs its own
            // case above.
            default:
                var image = o.Attach<Image>();
                // The Filler tweens get their start as an argument, so the image is set to 0.9, a
                // value their tables would expose if they began from it.
                image.FillAmount = operation == "SmoothFillAmount" ? start : 0.9f;
                return (operation switch
                {
                    "SmoothFillAmount" => LerpFunctions.SmoothFillAmount(image, end, time),
                    "SmoothFillerAmount" => LerpFunctions.SmoothFillerAmount(image, start, end, time),
                    _ => LerpFunctions.SmoothFillerAmountWithDelay(image, start, end, time, 0f),
                }, () => image.FillAmount);
        }
    }

    private static CultureInfo CommaCulture()
    {
        // The invariant culture is read-only; its clone can be changed and leaves the shared one
        // untouched.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        return culture;
    }

    /// <summary>
    /// Lets a void assertion use the generic overload by returning a dummy 0.
    /// </summary>
    private static void InCulture(CultureInfo culture, Action action) => InCulture(culture, () =>
    {
        action();
        return 0;
    });

    /// <summary>
    /// Runs the action under the given culture and restores the previous one in finally, so a
    /// failed assertion cannot carry the comma culture into later tests on the same thread. The
    /// action has to do its formatting before it returns.
    /// </summary>
    private static T InCulture<T>(CultureInfo culture, Func<T> action)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
