/*
 * Checks local moves, Euler turns and a delayed move against worked values, on the host and owner
 * that TaskOwner creates with frames of 0.25 s. StartTask runs the first step at once, so values
 * are read right after the start and then after host steps. The platform's task count tells
 * whether a task is still running, and it has to return to 0 once a move is done or its target is
 * gone.
 */
using System.Numerics;
using Snapline.Engine.Tests.Support;
using Snapline.Engine.Tweens;

namespace Snapline.Engine.Tests.Tweens;

public class GameTweenTests
{
    [Theory]
    [InlineData(true, new[] { 6.561f, 50f, 93.439f, 100f })]
    [InlineData(false, new[] { 25f, 50f, 75f, 100f })]
    public void Local_moves_write_their_curve_and_end_at_the_fifth_step(bool smooth, float[] expectedY)
    {
        var (host, owner) = TaskOwner.Create(0.25f);
        var target = host.Scene.Create("Target").Transform;
        var to = new Vector3(0, 100, 0);

        // The smooth values match a smooth step applied twice: a quarter of the time gives
        // 0.15625, and that gives about 0.0656, or 6.561 of 100.
        owner.StartTask(smooth ? LerpFunctions.LocalSmoothMovement(target, to, 1f) : LerpFunctions.LocalLinearMovement(target, to, 1f));
        var written = new List<float> { target.LocalPosition.Y };
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            written.Add(target.LocalPosition.Y);
        }

        // The goal was written in the fourth step, yet the task is still counted; it takes a fifth
        // step to end.
        Assert.Equal(1, host.Platform.Tasks.Count);
        host.Step();
        Assert.Equal(0, host.Platform.Tasks.Count);
        Assert.Equal(expectedY, written, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Theory]
    [InlineData(350f, 10f, 0f, 10f)] // turns through 360, never passing 180
    [InlineData(0f, 180f, 90f, 180f)]
    [InlineData(180f, 0f, 270f, 0f)]
    [InlineData(0f, 270f, 315f, 270f)] // falls to −90
    public void Euler_turn_takes_the_shorter_arc_and_steps_once_more_at_exactly_one(float from, float to, float half, float end)
    {
        var (host, owner) = TaskOwner.Create(0.25f);
        var target = host.Scene.Create("Target").Transform;
        target.LocalEulerAngles = new Vector3(0, from, 0);

        owner.StartTask(LerpFunctions.RotateLocalEuler(target, new Vector3(0, to, 0), 0.5f));
        var readBack = new List<float> { target.LocalEulerAngles.Y };
        host.Step();
        readBack.Add(target.LocalEulerAngles.Y);
        host.Step();
        readBack.Add(target.LocalEulerAngles.Y);
        Assert.Equal(1, host.Platform.Tasks.Count);
        host.Step();

        Assert.Equal(0, host.Platform.Tasks.Count);
        // Angles are compared around the circle because the turn from 0 to 270 runs down to -90,
        // which may read back as 270.
        Assert.Equal([half, end, end], readBack, (a, b) => SameAngle(a, b));
    }

    [Fact]
    public void Delayed_move_waits_then_starts_from_where_the_object_is_and_ends_exactly()
    {
        var (host, owner) = TaskOwner.Create(0.25f);
        var target = host.Scene.Create("Target").Transform;
        var goal = new Vector3(0, 10.3f, 0);

        owner.StartTask(LerpFunctions.LinearMovementWithDelay(target, goal, 0.5f, 0.5f));
        // Moved during the wait, so the move must start at 4: halfway to 10.3 is 4 + 3.15 = 7.15.
        target.Position = new Vector3(0, 4, 0);
        host.Step();
        Assert.Equal(4f, target.Position.Y);

        host.Step();
        Assert.Equal(7.15f, target.Position.Y, 3);
        host.Step();
        host.Step();

        Assert.Equal(goal, target.Position);
        Assert.Equal(0, host.Platform.Tasks.Count);
    }

    [Fact]
    public void A_destroyed_target_ends_the_move_quietly()
    {
        var (host, owner) = TaskOwner.Create(0.25f);
        var target = host.Scene.Create("Target").Transform;
        owner.StartTask(LerpFunctions.LocalSmoothMovement(target, Vector3.One, 1f));
        owner.StartTask(LerpFunctions.RotateLocalEuler(target, new Vector3(0, 90, 0), 1f));

        target.SceneObject.Destroy();
        host.Step();

        Assert.Equal(0, host.Platform.Tasks.Count);
    }

    /// <summary>
    /// The null target does not matter, since an iterator method runs none of its body before the
    /// first MoveNext.
    /// </summary>
    [Fact]
    public void Tween_tasks_cannot_be_reset()
        => Assert.Throws<NotSupportedException>(() => LerpFunctions.LocalLinearMovement(null!, Vector3.One, 1f).Reset());

    /// <summary>
    /// Takes the difference modulo 360 and then the shorter way round, so -90 equals 270, and
    /// 359.995 is 0.005 from 0.
    /// </summary>
    private static bool SameAngle(float a, float b)
    {
        var difference = MathF.Abs(a - b) % 360f;
        return MathF.Min(difference, 360f - difference) < 1e-2f;
    }
}
