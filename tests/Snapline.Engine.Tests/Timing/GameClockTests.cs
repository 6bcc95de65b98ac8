using System.Collections;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;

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

    private static IEnumerator WaitOneSecond(Action done)
    {
        yield return new Wait(1f);
        done();
    }

    private sealed class Owner : Behaviour
    {
    }
}
