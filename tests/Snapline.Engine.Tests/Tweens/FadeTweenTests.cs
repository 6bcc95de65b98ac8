/*
 * Runs the alpha and colour fades frame by frame on a widget and checks the values written, the
 * step in which the task ends and the channels that must stay as they were. Table-driven tests
 * name an operation by a string: Widget picks the component for it, Fade builds its task, and Read
 * and Write reach the colour whatever the component type. A TweenProbe supplies the host, the
 * owner that runs the task and the frame length. In a fade that runs to its goal, the end step
 * comes one after the last listed value.
 */
using System.Collections;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tests.Tweens;

public class FadeTweenTests
{
    // Alpha after every step. Rises: from 0.4 with time 2 and frames of 0.5 s; falls: from 1 with time 1 and frames of 0.25 s.
    [Theory]
    [InlineData("alphaToOne", 0.4f, new[] { 0.55f, 0.7f, 0.85f, 1f }, 5)]
    [InlineData("alphaToOneRaw", 0.4f, new[] { 0.55f, 0.7f, 0.85f, 1f }, 5)]
    [InlineData("alphaToOneSprite", 0.4f, new[] { 0.55f, 0.7f, 0.85f, 1f }, 5)]
    [InlineData("alphaToOneText", 0.4f, new[] { 0.55f, 0.7f, 0.85f, 1f }, 5)]
    [InlineData("alphaToFloatSprite", 0.4f, new[] { 0.45f, 0.5f, 0.55f, 0.6f }, 5)] // dest 0.6, ends on it exactly
    [InlineData("alphaToZero", 1f, new[] { 0.75f, 0.5f, 0.25f, 0f }, 5)]
    [InlineData("ImageAlphaToZero", 1f, new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, 6)] // its wait first
    [InlineData("alphaToZeroSprite", 1f, new[] { 0.75f, 0.5f, 0.25f, 0f }, 5)]
    [InlineData("alphaToZeroText", 1f, new[] { 0.75f, 0.5f, 0.25f, 0f }, 5)]
    [InlineData("AlphaToZeroTextMesh", 1f, new[] { 0.75f, 0.5f, 0.25f, 0f }, 5)]
    [InlineData("alphaToZeroRaw", 1f, new[] { 0.9f, 0.8f, 0.7f, 0.6f }, 5)] // limit 0.6, ends on it exactly
    [InlineData("fromAlphaToAlpha", 1f, new[] { 0.875f, 0.75f, 0.625f, 0.5f }, 5)] // to 0.5
    public void Each_fade_drives_alpha_alone_and_ends_on_its_goal(string operation, float startAlpha, float[] expected, int endStep)
    {
        // A start alpha below 1 marks a rising case and so selects the frame length and the
        // duration. Either way one frame is a quarter of the fade: from 0.4 to 1 a step adds 0.6 ×
        // 0.25 = 0.15, which makes the first value 0.55.
        var rises = startAlpha < 1f;
        var probe = new TweenProbe(rises ? 0.5f : 0.25f);
        var time = rises ? 2f : 1f;
        var widget = Widget(probe, operation);
        var color = new Color(0.2f, 0.3f, 0.4f, startAlpha);
        Write(widget, color);

        // Run gives back the values sampled through the lambda while the task was running and the
        // number of the step that ended it.
        var (written, ended) = probe.Run(Fade(operation, widget, time), () => Read(widget).A);

        TweenAssert.Written(expected, written);
        Assert.Equal(endStep, ended);
        // Alpha is set to the same value on both sides, so this compares red, green and blue
        // alone; alpha itself is covered by the list above.
        Assert.Equal(color with { A = expected[^1] }, Read(widget) with { A = expected[^1] });
    }

    [Theory]
    [InlineData("alphaToZero", 0f)] // already transparent
    [InlineData("alphaToZeroRaw", 0.5f)] // limit 0.6 above the alpha
    [InlineData("alphaToFloatSprite", 0.7f)] // dest 0.6 below the alpha
    [InlineData("alphaToOneSprite", 1f)]
    [InlineData("fromAlphaToAlpha", 0.505f)] // within 0.01 of 0.5
    public void A_fade_already_at_its_goal_ends_in_its_first_step_and_writes_nothing(string operation, float alpha)
    {
        var probe = new TweenProbe(0.25f);
        var widget = Widget(probe, operation);
        Write(widget, new Color(1, 1, 1, alpha));

        var (_, ended) = probe.Run(Fade(operation, widget, 1f), () => 0f);

        Assert.Equal(1, ended);
        // Compared without a tolerance, so snapping to the goal would show: 0.505 has to stay
        // 0.505 and not become 0.5.
        Assert.Equal(alpha, Read(widget).A);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0.5f)]
    [InlineData(42f)]
    public void The_from_of_an_alpha_to_alpha_fade_changes_nothing(float from)
    {
        var probe = new TweenProbe(0.25f);
        var image = probe.Create("Image").Attach<Image>();
        image.Color = new Color(1, 1, 1, 0.2f);

        // The fade starts from the image's own alpha of 0.2, so a step adds 0.8 × 0.25 = 0.2 and
        // one list fits the three values of from.
        var (written, ended) = probe.Run(LerpFunctions.fromAlphaToAlpha(image, from, 1f, 1f), () => image.Color.A);

        TweenAssert.Written([0.4f, 0.6f, 0.8f, 1f], written);
        Assert.Equal(5, ended);
    }

    [Fact]
    public void A_fade_keeps_the_red_green_and_blue_other_code_gives_the_widget_meanwhile()
    {
        var probe = new TweenProbe(0.25f);
        var label = probe.Create("Label").Attach<TextLabel>();
        label.Color = new Color(1, 0, 0, 1);
        // StartTask already performs the first step, which takes alpha from 1 to 0.75 before the
        // next line runs.
        probe.Owner.StartTask(LerpFunctions.alphaToZeroText(label, 1f));

        // Swaps red for green but carries the running alpha over. A task that wrote back the
        // colour it saw at its start would bring the red back in the next step.
        label.Color = new Color(0, 1, 0, label.Color.A);
        probe.Host.Step();

        Assert.Equal(new Color(0, 1, 0, 0.5f), label.Color);
    }

    [Fact]
    public void A_delayed_fade_starts_from_the_alpha_the_image_has_when_its_wait_ends()
    {
        var probe = new TweenProbe(0.25f);
        var image = probe.Create("Image").Attach<Image>();
        probe.Owner.StartTask(LerpFunctions.ImageAlphaToZero(image, 1f, 0.5f));
        probe.Host.Step();
        // Set halfway through the wait of 0.5 s. The second frame both ends the wait and makes the
        // first fade step, from this alpha: 0.8 - 0.8 × 0.25 = 0.6.
        image.Color = image.Color with { A = 0.8f };

        probe.Host.Step();

        Assert.Equal(0.6f, image.Color.A, 5);
    }

    [Theory]
    [InlineData("alphaToZeroSprite")]
    [InlineData("alphaToOneSprite")]
    [InlineData("alphaToFloatSprite")]
    [InlineData("fromAlphaToAlpha")]
    [InlineData("ColorToColor")]
    public void An_existence_tested_fade_ends_quietly_once_its_widget_is_destroyed(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var widget = Widget(probe, operation);
        Write(widget, new Color(1, 1, 1, 0.5f));
        probe.Owner.StartTask(Fade(operation, widget, 1f));
        // Taken after StartTask has made its first write, so the comparison at the end covers only
        // what happens once the widget is destroyed.
        var before = Read(widget);

        widget.SceneObject.Destroy();
        probe.Host.Step();

        Assert.False(probe.Running);
        Assert.Equal(before, Read(widget));
    }

    [Fact]
    public void A_colour_blend_never_reads_the_image_and_ends_at_its_sixth_step()
    {
        var probe = new TweenProbe(0.25f);
        var image = probe.Create("Image").Attach<Image>();
        // This grey lies off the blend from 0 to 1, so a task that started from the image's own
        // colour would give other values than those listed.
        image.Color = new Color(0.9f, 0.9f, 0.9f, 0.9f);
        var from = new Color(0, 0, 0, 0);
        var to = new Color(1, 0.5f, 0.25f, 1);

        var (written, ended) = probe.Run(LerpFunctions.ColorToColor(image, from, to, 1f), () => image.Color.R);

        // Reaching the goal in the fourth step does not end the blend: the fifth writes it again
        // and the sixth ends the task.
        TweenAssert.Written([0.25f, 0.5f, 0.75f, 1f, 1f], written);
        Assert.Equal(6, ended);
        Assert.Equal(to, image.Color);
    }

    [Fact]
    public void A_colour_blend_on_an_image_already_gone_ends_without_error()
    {
        var probe = new TweenProbe(0.25f);
        var image = probe.Create("Image").Attach<Image>();
        image.SceneObject.Destroy();

        // The image is gone before the task takes any step, so its existence has to be tested
        // ahead of the first write.
        Assert.Equal(1, probe.Run(LerpFunctions.ColorToColor(image, Color.Black, Color.White, 1f), () => 0f).EndStep);
    }

    [Theory]
    [InlineData("alphaToZero")]
    [InlineData("ColorToColor")]
    public void With_no_time_a_fade_reaches_its_goal_in_its_first_step_and_ends_in_its_second(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var image = probe.Create("Image").Attach<Image>();
        image.Color = Color.White;

        // Both operations have a goal alpha of 0 in Fade, so one expected list serves them. The
        // colour blend, which takes six steps with a time of 1, is down to two here.
        var (written, ended) = probe.Run(Fade(operation, image, 0f), () => image.Color.A);

        TweenAssert.Written([0f], written);
        Assert.Equal(2, ended);
    }

    /// <summary>
    /// Chooses the component by the ending of the operation's name, case included.
    /// AlphaToZeroTextMesh does not end in Text and so needs its own arm. A name that matches
    /// nothing gets an Image, and it is Fade that then throws for an unknown one.
    /// </summary>
    private static Component Widget(TweenProbe probe, string operation)
    {
        var o = probe.Create("Widget");
        return operation switch
        {
            _ when operation.EndsWith("Raw", StringComparison.Ordinal) => o.Attach<RawImage>(),
            _ when operation.EndsWith("Sprite", StringComparison.Ordinal) => o.Attach<SpriteRenderer>(),
            _ when operation.EndsWith("Text", StringComparison.Ordinal) => o.Attach<TextLabel>(),
            "AlphaToZeroTextMesh" => o.Attach<TextLabel3D>(),
            _ => o.Attach<Image>(),
        };
    }

    /// <summary>
    /// Builds the task with the goals the data tables rely on: 0.6 for the sprite's destination and
    /// the raw image's limit, 0.5 for alpha to alpha. The casts hold only for the component type
    /// that Widget picks for the same name. ImageAlphaToZero gets a wait of 0, which still costs
    /// one step, so its list begins with an unchanged 1.
    /// </summary>
    private static IEnumerator Fade(string operation, Component w, float time) => operation switch
    {
        "alphaToOne" => LerpFunctions.alphaToOne((Image)w, time),
        "alphaToOneRaw" => LerpFunctions.alphaToOneRaw((RawImage)w, time),
        "alphaToOneSprite" => LerpFunctions.alphaToOneSprite((SpriteRenderer)w, time),
        "alphaToOneText" => LerpFunctions.alphaToOneText((TextLabel)w, time),
        "alphaToFloatSprite" => LerpFunctions.alphaToFloatSprite((SpriteRenderer)w, 0.6f, time),
        "alphaToZero" => LerpFunctions.alphaToZero((Image)w, time),
        "ImageAlphaToZero" => LerpFunctions.ImageAlphaToZero((Image)w, time, 0f),
        "alphaToZeroSprite" => LerpFunctions.alphaToZeroSprite((SpriteRenderer)w, time),
        "alphaToZeroText" => LerpFunctions.alphaToZeroText((TextLabel)w, time),
        "AlphaToZeroTextMesh" => LerpFunctions.AlphaToZeroTextMesh((TextLabel3D)w, time),
        "alphaToZeroRaw" => LerpFunctions.alphaToZeroRaw((RawImage)w, time, 0.6f),
        "fromAlphaToAlpha" => LerpFunctions.fromAlphaToAlpha((Image)w, 0f, 0.5f, time),
        "ColorToColor" => LerpFunctions.ColorToColor((Image)w, Color.White, new Color(1, 1, 1, 0), time),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    private static Color Read(Component w) => w switch
    {
        Image i => i.Color,
        RawImage r => r.Color,
        SpriteRenderer s => s.Color,
        TextLabel t => t.Color,
        TextLabel3D t => t.Color,
        _ => throw new ArgumentOutOfRangeException(nameof(w)),
    };

    /// <summary>
    /// An unlisted type passes through here without a write, while Read throws for it, so a new
    /// widget type needs an arm in both.
    /// </summary>
    private static void Write(Component w, Color c)
    {
        switch (w)
        {
            case Image i: i.Color = c; break;
            case RawImage r: r.Color = c; break;
            case SpriteRenderer s: s.Color = c; break;
            case TextLabel t: t.Color = c; break;
            case TextLabel3D t: t.Color = c; break;
        }
    }
}
