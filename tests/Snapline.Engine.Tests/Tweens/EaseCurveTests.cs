/*
 * Pins the easing curves, the smooth step and the angle blend to worked values, then runs scale
 * tweens on a headless host to show the same curves driving a transform. The pure functions are
 * called directly and compared to a number of decimal places. The host tests create the object
 * inside a scene batch, start the tween and then step frames of 0.25 s, so a tween of one second
 * is over in four steps. A tween count of 0 tells them that the tween has been let go.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;

namespace Snapline.Engine.Tests.Tweens;

public sealed class EaseCurveTests
{
    // Worked out by hand from each curve's formula; the back ease's constant is the usual 1.70158.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBack, 0.25f, 0.81741f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)] // past the goal: the pop
    [InlineData(Ease.OutBack, 0.75f, 1.06414f)]
    public void Each_ease_passes_through_its_known_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    public void Each_ease_starts_at_0_ends_at_1_and_holds_there_outside_0_to_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Input outside 0 to 1 has to be clamped before the formula: unclamped, OutQuad at 1.5
        // would give 1 - 0.25 = 0.75.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f), 5);
    }

    /// <summary>
    /// The values follow 3x² - 2x³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. At 2 the bare formula
    /// would give -4, hence the clamp to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Smooth_step_is_the_hermite_curve(float x, float expected)
        => Assert.Equal(expected, TweenMath.SmoothStep(x), 5);

    /// <summary>
    /// The result is the start plus t times the signed shorter difference, and it is not wrapped
    /// into 0 to 360: from 0 to 190 that difference is -170.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)] // through 0, not back across 180
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 180f, 0.5f, 90f)] // exactly half a turn goes the positive way
    [InlineData(0f, -180f, 0.5f, 90f)]
    [InlineData(0f, 190f, 1f, -170f)]
    [InlineData(720f, 0f, 1f, 720f)] // whole turns apart: already there
    public void An_angle_turns_the_shorter_way(float from, float to, float t, float expected)
        => Assert.Equal(expected, TweenMath.AngleLerp(from, to, t), 3);

    [Theory]
    [InlineData(Ease.Linear, 1.25f)]
    [InlineData(Ease.OutQuad, 1.4375f)]
    [InlineData(Ease.OutBack, 1.81741f)]
    public void A_scale_tween_follows_its_ease_and_ends_on_its_goal(Ease ease, float afterOneFrame)
    {
        using var host = new HeadlessHost(0.25f);
        SceneObject box = null!;
        host.Scene.Batch(() => box = host.Scene.Create("Box"));
        host.Platform.Tweens.ScaleTo(box.Transform, new Vector3(2f), 1f, ease);

        host.Step();
        // The scale goes from 1 to 2, so one frame leaves it at 1 plus the ease at 0.25.
        Assert.Equal(afterOneFrame, box.Transform.LocalScale.X, 4);
        host.Step(3);

        Assert.Equal(new Vector3(2f), box.Transform.LocalScale);
        Assert.Equal(0, host.Platform.Tweens.Count);
    }

    [Fact]
    public void A_scale_tween_of_a_destroyed_object_is_dropped()
    {
        using var host = new HeadlessHost(0.25f);
        SceneObject box = null!;
        host.Scene.Batch(() => box = host.Scene.Create("Box"));
        host.Platform.Tweens.ScaleTo(box.Transform, new Vector3(2f), 10f);
        host.Step();

        // Two frames cover 0.5 s of a 10 s tween, so the count can only fall because the object is
        // gone.
        box.Destroy();
        host.Step();

        Assert.Equal(0, host.Platform.Tweens.Count);
    }
}
