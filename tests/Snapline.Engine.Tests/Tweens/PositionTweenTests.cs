/*
 * Checks the position and width tweens against worked curves, along with how and when they end. A
 * TweenProbe runs the task, samples a value as it goes and reports the step that ended it. Some
 * moves stop as soon as the remaining gap is within an accuracy and so fall short of the target,
 * others run by time and finish on it, and smoothMoveByTime ends when its time is up without
 * writing the target. The remaining tests cover long sessions, objects already at their goal,
 * destroyed transforms and waits during which the object is moved.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tests.Tweens;

public class PositionTweenTests
{
    // Moves along x from 0 to 1 (the smooth curve to 100, as its numbers are known there), time 1, frames of 0.25 s.
    [Theory]
    [InlineData("smoothMove", new[] { 0.5f, 0.75f, 0.875f, 0.9375f, 0.96875f, 0.984375f, 0.9921875f }, 8)]
    [InlineData("smoothChangeSizeDelta", new[] { 0.5f, 0.75f, 0.875f, 0.9375f, 0.96875f, 0.984375f, 0.9921875f }, 8)]
    [InlineData("lerpByTimeNotLocal", new[] { 0.25f, 0.5f, 0.75f }, 4)]
    [InlineData("smoothMoveByTime", new[] { 0f, 0.25f, 0.5f, 0.75f }, 5)]
    [InlineData("LocalLinearMovement accuracy 0", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("LocalLinearMovement accuracy -1", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("LocalLinearMovement accuracy 1000", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("Throw", new[] { 0.25f, 0.5f, 0.75f, 1f }, 5)]
    [InlineData("SmoothMovement", new[] { 6.561f, 50f, 93.439f, 100f }, 5)]
    [InlineData("LocalSmoothMovementWithDelay", new[] { 0f, 6.561f, 50f, 93.439f, 100f }, 6)]
    [InlineData("LocalLinearMovementWithDelay", new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 6)]
    public void Each_move_writes_its_curve_and_ends_at_its_step(string operation, float[] expected, int endStep)
    {
        var probe = new TweenProbe(0.25f);
        var mover = probe.Create("Mover");
        // The same object carries a transform and a rect, so one setup serves the moves as well as
        // the size tween.
        var rect = mover.Attach<UIRect>();
        (rect.Width, rect.Height) = (0f, 40f);
        var t = mover.Transform;
        var x = Vector3.UnitX;
        // With a factor of 0.5, smoothMove halves the gap in each step: after seven writes 1/128,
        // about 0.0078, is left, which is within 0.01, so the eighth step ends. lerpByTimeNotLocal
        // stops at 0.75 because a gap of 0.25 is within 0.3. The three accuracies given to
        // LocalLinearMovement make no difference to its curve.
        IEnumerator task = operation switch
        {
            "smoothMove" => LerpFunctions.smoothMove(t, x, 0.5f, 0.01f),
            "smoothChangeSizeDelta" => LerpFunctions.smoothChangeSizeDelta(rect, 1f, 0.5f, 0.01f),
            "lerpByTimeNotLocal" => LerpFunctions.lerpByTimeNotLocal(t, x, 1f, 0.3f),
            "smoothMoveByTime" => LerpFunctions.smoothMoveByTime(t, x, 1f),
            "LocalLinearMovement accuracy 0" => LerpFunctions.LocalLinearMovement(t, x, 1f, 0f),
            "LocalLinearMovement accuracy -1" => LerpFunctions.LocalLinearMovement(t, x, 1f, -1f),
            "LocalLinearMovement accuracy 1000" => LerpFunctions.LocalLinearMovement(t, x, 1f, 1000f),
            "Throw" => LerpFunctions.Throw(t, x, 1f),
            "SmoothMovement" => LerpFunctions.SmoothMovement(t, x * 100f, 1f),
            "LocalSmoothMovementWithDelay" => LerpFunctions.LocalSmoothMovementWithDelay(0f, t, x * 100f, 1f),
            "LocalLinearMovementWithDelay" => LerpFunctions.LocalLinearMovementWithDelay(t, x, 1f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        Func<float> read = operation == "smoothChangeSizeDelta" ? () => rect.Width : () => t.Position.X;

        var (written, ended) = probe.Run(task, read);

        TweenAssert.Written(expected, written, 1e-3f);
        Assert.Equal(endStep, ended);
        Assert.Equal(expected[^1], read(), 1e-3f); // no closing write beyond the last step's
        // Starts at 40 and is checked in all cases, which shows that the size tween changes the
        // width alone.
        Assert.Equal(40f, rect.Height);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    public void A_move_timed_by_the_game_clock_keeps_its_curve_late_in_a_long_session(int hours)
    {
        // A tenth of a second is no binary fraction: a clock that rounds its sum shows it here.
        var probe = new TweenProbe(0.1f);
        var t = probe.Create("Mover").Transform;
        // At ten frames a second, 10 hours are 360,000 advances and 100 hours are 3,600,000. Only
        // the clock is advanced, so the session ages without running the scene or a task.
        for (long i = 0, frames = hours * 3600L * 10L; i < frames; i++)
        {
            probe.Host.Platform.Clock.Advance(0.1f);
        }

        var (written, ended) = probe.Run(LerpFunctions.smoothMoveByTime(t, Vector3.UnitX, 1f), () => t.Position.X);

        // The first step sees no time elapsed and writes 0. By the eleventh a full second has
        // passed and the task ends without writing 1.
        TweenAssert.Written([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f], written, 1e-3f);
        Assert.Equal(11, ended);
    }

    [Fact]
    public void The_four_parameter_linear_move_lands_exactly_on_its_target_one_frame_after_reaching_it()
    {
        var probe = new TweenProbe(0.1f);
        var t = probe.Create("Mover").Transform;
        var target = new Vector3(0.3f, 1f / 3f, 7.7f);

        // If the accuracy of 5 counted, the move would stop two thirds of the way, where only
        // about 2.6 units are left. The comparison below has no tolerance, so merely coming close
        // to the target would fail.
        probe.Run(LerpFunctions.LocalLinearMovement(t, target, 0.3f, 5f), () => 0f);

        Assert.Equal(target, t.LocalPosition);
    }

    [Theory]
    [InlineData("smoothMoveByTime")]
    [InlineData("smoothMove")]
    [InlineData("lerpByTimeNotLocal")]
    public void A_move_whose_object_already_stands_on_the_target_ends_in_its_first_step(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Mover").Transform;
        t.LocalPosition = new Vector3(2, 3, 4);
        // Two of these moves are given an accuracy of 0, so a gap of exactly 0 has to count as
        // within it; otherwise they would take further steps.
        var task = operation switch
        {
            "smoothMoveByTime" => LerpFunctions.smoothMoveByTime(t, t.LocalPosition, 1f),
            "smoothMove" => LerpFunctions.smoothMove(t, t.LocalPosition, 0.5f, 0f),
            _ => LerpFunctions.lerpByTimeNotLocal(t, t.LocalPosition, 1f, 0f),
        };

        Assert.Equal(1, probe.Run(task, () => 0f).EndStep);
    }

    [Fact]
    public void A_width_within_accuracy_ends_the_size_tween_at_once_whatever_the_height()
    {
        var probe = new TweenProbe(0.25f);
        var rect = probe.Create("Bar").Attach<UIRect>();
        (rect.Width, rect.Height) = (99.5f, 5000f);

        // The width is 0.5 short of 100, inside the accuracy of 1. It has to stay at 99.5
        // afterwards, as ending early does not snap it to the goal.
        var (_, ended) = probe.Run(LerpFunctions.smoothChangeSizeDelta(rect, 100f, 0.5f, 1f), () => rect.Width);

        Assert.Equal(1, ended);
        Assert.Equal(new Vector2(99.5f, 5000f), rect.Size);
    }

    [Theory]
    [InlineData("Throw")]
    [InlineData("SmoothMovement")]
    [InlineData("LocalSmoothMovementWithDelay")]
    [InlineData("LocalLinearMovementWithDelay")]
    public void An_existence_tested_move_ends_quietly_once_its_transform_is_destroyed(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Mover").Transform;
        var task = operation switch
        {
            "Throw" => LerpFunctions.Throw(t, Vector3.One, 1f),
            "SmoothMovement" => LerpFunctions.SmoothMovement(t, Vector3.One, 1f),
            "LocalSmoothMovementWithDelay" => LerpFunctions.LocalSmoothMovementWithDelay(0f, t, Vector3.One, 1f),
            _ => LerpFunctions.LocalLinearMovementWithDelay(t, Vector3.One, 1f, 0f),
        };
        probe.Owner.StartTask(task);
        // A wait of 0 still uses up a step, so this frame gets the delayed moves going before
        // their transform is destroyed.
        probe.Host.Step();
        var before = t.LocalPosition;

        t.SceneObject.Destroy();
        probe.Host.Step();

        Assert.False(probe.Running);
        Assert.Equal(before, t.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delayed_local_move_starts_from_where_the_object_is_when_its_wait_ends(bool smooth)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Mover").Transform;
        var to = new Vector3(10, 0, 0);
        probe.Owner.StartTask(smooth
            ? LerpFunctions.LocalSmoothMovementWithDelay(0.5f, t, to, 1f)
            : LerpFunctions.LocalLinearMovementWithDelay(t, to, 1f, 0.5f));

        probe.Host.Step();
        Assert.Equal(0f, t.LocalPosition.X);
        // Placed in the middle of the wait. Had the start been taken when the task began, halfway
        // would be 5 and not 8.
        t.LocalPosition = new Vector3(6, 0, 0);
        probe.Host.Step(2);

        // The wait ends at 0.5 s, half the move is done a frame later: half-way from the new place: 8 on both curves.
        Assert.Equal(8f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void A_clock_timed_move_follows_the_game_clock_not_the_count_of_frames()
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Mover").Transform;
        probe.Owner.StartTask(LerpFunctions.smoothMoveByTime(t, new Vector3(8, 0, 0), 1f));

        // Changed after the task has started: the next frame adds 0.5 s, half of the move, which
        // gives 4. Counting frames at the old length would give 2.
        probe.Host.FrameSeconds = 0.5f;
        probe.Host.Step();

        Assert.Equal(4f, t.LocalPosition.X, 4);
        // A full second has now passed, and the task ends without a write, so the object stays at
        // 4 instead of jumping to 8.
        probe.Host.Step();
        Assert.False(probe.Running);
        Assert.Equal(4f, t.LocalPosition.X, 4);
    }
}
