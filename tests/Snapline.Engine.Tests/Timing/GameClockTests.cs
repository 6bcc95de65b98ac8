using System.Collections;
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;
using Snapline.Engine.Tests.Physics;

namespace Snapline.Engine.Tests.Timing;

/// <summary>Delayed calls and waits keep their timing however long the session has run.</summary>
public sealed class GameClockTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(100)]
    public void A_one_second_call_and_wait_at_60_hz_come_after_60_or_61_frames(int hours)
    {
        var host = new HeadlessHost(Frame);
        Owner? owner = null;
        host.Scene.Batch(() => owner = host.Scene.Create("owner").Attach<Owner>());
        host.Step();

        // The session's hours go through the clock's own running sum, frame by frame.
        var clock = host.Platform.Clock;
        for (long i = 0, frames = hours * 3600L * 60L; i < frames; i++)
        {
            clock.Advance(Frame);
        }

        var calledAt = -1L;
        var waitedAt = -1L;
        var start = host.Frame;
        owner!.CallLater(() => calledAt = host.Frame - start, 1f, "Ring");
        owner.StartTask(WaitOneSecond(() => waitedAt = host.Frame - start));
        while (host.Frame - start < 120 && (calledAt < 0 || waitedAt < 0))
        {
            host.Step();
            Assert.Equal(Frame, clock.DeltaTime);
        }

        Assert.InRange(calledAt, 60, 61);
        Assert.InRange(waitedAt, 60, 61);
    }

    // frame seconds, step budget (ms), cut a replay asks for, game seconds the frame lasts
    public static TheoryData<float, double?, int?, float> DroppedSteps => new()
    {
        { 0.055f, null, null, 0.055f },

        // Only the first step fits the budget: the other four are given back.
        { 0.055f, 0, null, 0.015f },

        // A stall past eight steps is the host's to shorten: the clock keeps it.
        { 0.1075f, null, null, 0.1075f },
        { 0.055f, null, 2, 0.035f },
    };

    [Theory]
    [MemberData(nameof(DroppedSteps))]
    public void Steps_the_physics_drops_are_taken_off_the_game_clock_so_timers_keep_pace_with_the_crowd(float frameSeconds, double? budgetMs, int? replayCut, float gameSeconds)
    {
        var host = new HeadlessHost(frameSeconds);
        host.Scene.Batch(() => PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 10, 0), Vector3.One, MotionType.Dynamic));
        host.Platform.Physics.StepBudget = budgetMs is { } ms ? TimeSpan.FromMilliseconds(ms) : null;
        host.Platform.Physics.ReplayStepsCut = replayCut;
        var before = host.Platform.Clock.Time;

        host.Step();

        Assert.Equal(gameSeconds, host.Platform.Clock.DeltaTime, 4);
        Assert.Equal(gameSeconds, host.Platform.Clock.Time - before, 4);
    }

    private static IEnumerator WaitOneSecond(Action done)
    {
        yield return new Wait(1f);
        done();
    }

    private sealed class Owner : Behaviour
    {
    }
}
