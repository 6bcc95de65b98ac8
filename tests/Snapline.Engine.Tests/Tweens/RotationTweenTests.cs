/*
 * Checks the LerpFunctions tweens that turn a transform: which way the angle travels, what a frame
 * writes and the step at which the task ends. A test builds a TweenProbe with a fixed frame length
 * and sets the starting pose. It then lets Run record the angle until the task ends, or starts the
 * task and steps the host by hand to change the scene between frames. Starting a task already runs
 * its first step, so step counts begin at 1 there.
 */
using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;

namespace Snapline.Engine.Tests.Tweens;

public class RotationTweenTests
{
    // The y angle from 350 to 10 with time 1 and frames of 0.25 s, read back after every step.
    [Theory]
    [InlineData("RotateEuler", new[] { 355f, 360f, 365f, 370f, 370f }, 6)] // the shorter arc, through 360
    [InlineData("RotateEulerDelay", new[] { 350f, 355f, 360f, 365f, 370f, 370f }, 7)]
    [InlineData("rotateByTime", new[] { 265f, 180f, 95f, 10f }, 5)] // a straight line, down through 180
    [InlineData("rotateLocalEulerByTime", new[] { 265f, 180f, 95f, 10f }, 5)]
    [InlineData("RotateLocalEulerWithDelay", new[] { 350f, 265f, 180f, 95f, 10f }, 6)]
    public void Euler_turns_take_their_path_and_end_at_their_step(string operation, float[] expectedY, int endStep)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Turner").Transform;
        // Starting at 350 tells the two kinds of path apart: the shorter arc gains 20 degrees in
        // steps of 5, the straight line loses 340 in steps of 85, so their first moves read 355
        // and 265.
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        var to = new Vector3(0, 10, 0);
        var task = Turn(operation, t, to, time: 1f, accuracy: 0.01f);

        var (written, ended) = probe.Run(task, () => t.LocalEulerAngles.Y);

        // Compared modulo a full turn, so 365 in the table also matches a read of 5. The ending
        // step records nothing, which is why endStep is one above the table's length.
        TweenAssert.Angles(expectedY, written);
        Assert.Equal(endStep, ended);
    }

    [Theory]
    [InlineData("rotateByTime", 0.5f, 1f, 0f)] // already within accuracy: ends in its set-up step
    [InlineData("rotateLocalEulerByTime", 0.5f, 1f, 0f)]
    [InlineData("rotateByTime", 0f, 0.01f, 0.9995f)] // the ratio stops at 0.9995, just short of the target
    public void Straight_turns_end_by_accuracy_or_at_the_ratio_limit(string operation, float accuracy, float time, float lastRatio)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Turner").Transform;
        t.LocalEulerAngles = new Vector3(0, 100, 0);
        var to = new Vector3(0, 100.4f, 0);
        // A lastRatio of 0 marks the rows that end at once: 100 to 100.4 is 0.4 away, inside the
        // accuracy of 0.5. The remaining row needs a real distance, so its target moves to 300.
        if (lastRatio > 0f)
        {
            to = new Vector3(0, 300, 0);
            // One frame has to cover 0.9995 of the time: 0.01 × 0.9995 = 0.009995 s. The extra
            // step passes a frame of that length before the tween starts.
            probe.Host.FrameSeconds = time * lastRatio;
            probe.Host.Step();
        }

        var (written, ended) = probe.Run(Turn(operation, t, to, time, accuracy), () => t.LocalEulerAngles.Y);

        if (lastRatio == 0f)
        {
            Assert.Equal(1, ended);
            Assert.Equal(100f, t.LocalEulerAngles.Y, 3);
        }
        else
        {
            Assert.Equal(2, ended);
            // 100 + 200 × 0.9995 = 299.9, checked to two decimals, so a final jump to exactly 300
            // would fail.
            Assert.Equal(100f + (200f * lastRatio), written[^1], 2);
        }
    }

    [Fact]
    public void A_full_turn_steps_x_by_a_quarter_per_quarter_time_keeping_the_y_and_z_it_reads()
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Spinner").Transform;
        t.WorldEulerAngles = new Vector3(10, 30, 0);
        var startX = t.WorldEulerAngles.X;
        var task = LerpFunctions.Rotate(t, 1f);
        var step = 0;
        foreach (var x in new[] { 100f, 190f, 280f, 10f })
        {
            // The angles the step reads are the live ones of the moment before it.
            var live = t.WorldEulerAngles;
            // StartTask runs the first quarter itself, so the host is stepped only from the second
            // pass on; stepping in the first as well would put x a quarter ahead of the table.
            if (step++ == 0)
            {
                probe.Owner.StartTask(task);
            }
            else
            {
                probe.Host.Step();
            }

            var expected = EulerAngles.ToQuaternion(new Vector3(x, live.Y, live.Z));
            // A quaternion and its negative are the same rotation, hence the absolute dot product.
            // Comparing rotations also avoids reading x back, since one rotation can be written as
            // several Euler triples.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.99999f, $"step {step}: x should be {x} with y {live.Y}, z {live.Z}");
        }

        probe.Host.Step();
        Assert.False(probe.Running);
        Assert.Equal(10f, startX, 3);
    }

    /// <summary>
    /// A frame swings by 180 degrees times its share of the time, and reaching exactly 1 does not
    /// end the orbit. With 0.3 s the ratios run 0.3, 0.6, 0.9, 1.2, which gives 4 × 54 = 216
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -225f, 6)] // five turns of −45°, the last at ratio 1.25
    [InlineData(0.3f, -216f, 5)] // four turns of −54°
    public void The_orbit_swings_by_its_frames_share_until_the_ratio_passes_one(float frameSeconds, float totalDegrees, int endStep)
    {
        var probe = new TweenProbe(frameSeconds);
        var centre = probe.Create("Centre").Transform;
        centre.Position = new Vector3(5, 2, 0);
        var orbiter = probe.Create("Camera").Transform;
        orbiter.Position = new Vector3(6, 2, 0);

        var (_, ended) = probe.Run(LerpFunctions.RotateAroundObject(orbiter, centre, 1f), () => 0f);

        // The orbiter starts one unit along x from the centre, so its end is that offset turned
        // about the centre. The same turn must show in its own rotation.
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, totalDegrees * MathF.PI / 180f);
        var expected = centre.Position + Vector3.Transform(Vector3.UnitX, turn);
        Assert.Equal(endStep, ended);
        Assert.True(Vector3.Distance(expected, orbiter.Position) < 1e-4f, $"expected {expected}, at {orbiter.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(turn, orbiter.Rotation)) > 0.99999f);
    }

    [Fact]
    public void The_look_at_follows_its_target_and_keeps_running_once_the_target_is_gone()
    {
        var probe = new TweenProbe(0.25f);
        var looker = probe.Create("Looker").Transform;
        var target = probe.Create("Target").Transform;
        target.Position = new Vector3(0, 0, -5);
        probe.Owner.StartTask(LerpFunctions.LookAtCamera(looker, target, 10f));

        // Moved only after the start, so the looker can face x only if the tween reads the
        // target's position again.
        target.Position = new Vector3(5, 0, 0);
        probe.Host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.Forward) < 1e-4f);

        target.SceneObject.Destroy();
        probe.Host.Step();
        Assert.True(probe.Running);
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.Forward) < 1e-4f);

        // 60 steps of 0.25 s make 15 s, past the 10 s given.
        probe.Host.Step(60);
        Assert.False(probe.Running); // its ratio runs out over its time
    }

    [Theory]
    [InlineData("RotateEuler")]
    [InlineData("RotateEulerDelay")]
    [InlineData("rotateByTime")]
    [InlineData("rotateLocalEulerByTime")]
    [InlineData("RotateLocalEulerWithDelay")]
    public void An_existence_tested_turn_ends_quietly_once_its_transform_is_destroyed(string operation)
    {
        var probe = new TweenProbe(0.25f);
        var t = probe.Create("Turner").Transform;
        probe.Owner.StartTask(Turn(operation, t, new Vector3(0, 90, 0), 1f, 0.01f));
        probe.Host.Step();

        t.SceneObject.Destroy();
        probe.Host.Step();

        Assert.False(probe.Running);
    }

    /// <summary>
    /// Delays are passed as 0, which still costs the delayed tweens one step. Only the operations
    /// that take an accuracy receive it.
    /// </summary>
    private static IEnumerator Turn(string operation, Transform t, Vector3 to, float time, float accuracy) => operation switch
    {
        "RotateEuler" => LerpFunctions.RotateEuler(t, to, time),
        "RotateEulerDelay" => LerpFunctions.RotateEulerDelay(t, to, time, 0f),
        "rotateByTime" => LerpFunctions.rotateByTime(t, to, time, accuracy),
        "rotateLocalEulerByTime" => LerpFunctions.rotateLocalEulerByTime(t, to, time, accuracy),
        "RotateLocalEulerWithDelay" => LerpFunctions.RotateLocalEulerWithDelay(t, to, time, 0f, accuracy),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };
}
