/*
 * Checks the LerpFunctions tweens that scale a transform: the value written in each step, the step
 * that ends the task, and what happens when the transform is missing or goes away. TweenProbe
 * supplies the frames and records the x scale after a step that went on, so a task ending in step
 * 1 leaves an empty record. Operation names in the test data pick the tween through a switch in
 * the test itself.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Tweens;

namespace Snapline.Engine.Tests.Tweens;

public class ScaleTweenTests
{
    // The x scale after every step; frames of 0.25 s. The transform starts at scale 1.
    [Theory]
    [InlineData("LocalScale", new[] { 1.25f, 1.5f, 1.75f, 2f }, 5)]
    [InlineData("LocalScaleWithDelay", new[] { 1f, 1.25f, 1.5f, 1.75f, 2f }, 6)]
    [InlineData("LocalScaleContinueFrom", new[] { 0.625f, 0.75f, 0.875f, 1f }, 5)] // half done of a 2 s change from 0 to 1
    [InlineData("ScaleFromToByTime", new[] { 0.5f, 1f, 1f }, 4)] // time 0.5 from 0 to 1: the ratio lands on exactly 1 and steps once more
    [InlineData("scaleByTime", new[] { 0.25f, 0.5f, 0.75f }, 4)] // from 0 to 1 within 0.3: ends before its time is up
    public void Each_scale_writes_its_line_and_ends_at_its_step(string operation, float[] expectedX, int endStep)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Box").Transform;
        // scaleByTime is given no starting scale and sets out from the one it finds. From 0
        // towards 1 along x alone, the distance left after three steps is 0.25, inside the
        // accuracy of 0.3, so step 4 ends it at 0.75.
        if (operation == "scaleByTime")
        {
            t.LocalScale = Vector3.Zero;
        }

        IEnumerator task = operation switch
        {
            "LocalScale" => LerpFunctions.LocalScale(t, new Vector3(2), 1f),
            "LocalScaleWithDelay" => LerpFunctions.LocalScaleWithDelay(0f, t, new Vector3(2), 1f),
            "LocalScaleContinueFrom" => LerpFunctions.LocalScaleContinueFrom(t, Vector3.Zero, Vector3.One, 2f, 0.5f),
            "ScaleFromToByTime" => LerpFunctions.ScaleFromToByTime(t, Vector3.Zero, Vector3.One, 0.5f),
            "scaleByTime" => LerpFunctions.scaleByTime(t, Vector3.UnitX, 1f, 0.3f),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        var (written, ended) = probe.Run(task, () => t.LocalScale.X);

        TweenAssert.Written(expectedX, written);
        Assert.Equal(endStep, ended);
    }

    [Theory]
    [InlineData("LocalScale")]
    [InlineData("LocalScaleWithDelay")]
    [InlineData("LocalScale, no transform")]
    public void A_scale_started_on_a_missing_transform_ends_quietly(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Box").Transform;
        t.SceneObject.Destroy();
        var task = operation switch
        {
            "LocalScale" => LerpFunctions.LocalScale(t, Vector3.One * 3, 1f),
            "LocalScaleWithDelay" => LerpFunctions.LocalScaleWithDelay(0f, t, Vector3.One * 3, 1f),
            _ => LerpFunctions.LocalScale(null, Vector3.One * 3, 1f),
        };

        // Run fails if the task throws or goes on past its step limit, so returning at all is the
        // check for the row that passes null.
        probe.Run(task, () => 0f);

        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData("LocalScale")]
    [InlineData("LocalScaleContinueFrom")]
    [InlineData("scaleByTime")]
    public void An_existence_tested_scale_ends_quietly_once_its_transform_is_destroyed(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Box").Transform;
        probe.Owner.StartTask(operation switch
        {
            "LocalScale" => LerpFunctions.LocalScale(t, Vector3.Zero, 1f),
            "LocalScaleContinueFrom" => LerpFunctions.LocalScaleContinueFrom(t, Vector3.One, Vector3.Zero, 1f, 0f),
            _ => LerpFunctions.scaleByTime(t, Vector3.Zero, 1f, 0.01f),
        });
        // Read after the start, whose first step has already changed the scale; the step after the
        // destruction must add nothing to it.
        var before = t.LocalScale;

        t.SceneObject.Destroy();
        probe.Host.Step();

        Assert.False(probe.Running);
        Assert.Equal(before, t.LocalScale);
    }

    [Theory]
    [InlineData(1f, 1)] // all done already: ends in its set-up step
    [InlineData(-0.5f, 3)] // holds at from until the ratio rises past 0
    public void The_share_already_done_decides_where_a_resumed_scale_starts(float done, int firstMovingStep)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Box").Transform;

        // With -0.5 done, the ratios are -0.25, 0 and 0.25, so the scale holds at 2 for two steps
        // and reaches 2.5 in the third.
        var (written, _) = probe.Run(LerpFunctions.LocalScaleContinueFrom(t, new Vector3(2), new Vector3(4), 1f, done), () => t.LocalScale.X);

        if (done >= 1f)
        {
            Assert.Empty(written);
            // Ending in the set-up step writes neither from nor to: the scale stays at its initial
            // 1, not 2 or 4.
            Assert.Equal(1f, t.LocalScale.X);
        }
        else
        {
            Assert.All(written.Take(firstMovingStep - 1), x => Assert.Equal(2f, x));
            Assert.True(written[firstMovingStep - 1] > 2f);
        }
    }
}
