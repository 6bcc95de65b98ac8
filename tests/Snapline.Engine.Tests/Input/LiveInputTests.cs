/*
 * Checks how LiveInput turns what the host read into the input of one frame, and what applying
 * that input does to the platform. Next bounds the measured time to between 0 and 0.1 seconds, or
 * replaces it with a sixtieth when the step is fixed. Apply then feeds pointer, keys, screen size
 * and pause to the platform.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;

namespace Snapline.Engine.Tests.Input;

/// <summary>The player's own devices as a run's input source: what the host read goes through, the frame's time held in bounds.</summary>
public sealed class LiveInputTests
{
    [Theory]
    [InlineData(false, 0.016f, 0.016f)]
    [InlineData(false, 5f, 0.1f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, 0.5f, 1f / 60f)]
    [InlineData(true, 0.001f, 1f / 60f)]
    public void A_frame_lasts_what_the_host_measured_within_bounds_or_a_fixed_step(bool fixedStep, float measured, float expected)
    {
        using var host = new HeadlessHost();
        // Two steps are marked as cut here so the test can see Next clear them; apart from that
        // and the time, the input must come through unchanged.
        var read = new FrameInput(measured, 800, 600, new PointerSample(new Vector2(3, 4), true), new KeySample(Keys.Tab, PadButtons.None, Vector2.Zero), Paused: true, StepsCut: 2);

        var input = new LiveInput(fixedStep).Next(host.Platform, read);

        Assert.Equal(read with { Seconds = expected, StepsCut = null }, input);
    }

    [Fact]
    public void Applied_it_feeds_the_platform_and_leaves_the_dropped_steps_to_the_budget()
    {
        using var host = new HeadlessHost();
        // Starts from a leftover count of 3, so the null at the end shows that Apply overwrote it.
        host.Platform.Physics.ReplayStepsCut = 3;
        var read = new FrameInput(0.02f, 800, 600, new PointerSample(new Vector2(3, 4), true), new KeySample(Keys.Tab, PadButtons.None, Vector2.Zero), Paused: true);

        new LiveInput().Next(host.Platform, read).Apply(host.Platform);

        Assert.Equal((800f, 600f, true, true, Keys.Tab), (host.Platform.Pointer.ScreenWidth, host.Platform.Pointer.ScreenHeight, host.Platform.Pointer.Fed.IsDown, host.Platform.Paused, host.Platform.Keys.Fed.Keys));
        Assert.Null(host.Platform.Physics.ReplayStepsCut);
    }
}
