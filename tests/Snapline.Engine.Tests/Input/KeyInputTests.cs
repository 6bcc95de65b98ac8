/*
 * Feeds keys, pad buttons and stick positions into a headless host and checks what the platform's
 * Keys report for the frame. The set-up calls only change what the next frame will see, so a Step
 * must follow them before anything is asserted. The TapKeyWithinFrame and TapPadWithinFrame calls
 * run that frame themselves, which is why assertions come straight after them. WentDown is about
 * the current frame alone, while IsHeld lasts until the key is let go.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;

namespace Snapline.Engine.Tests.Input;

public class KeyInputTests
{
    /// <summary>
    /// Half way counts as leaning: 0.5 gives Right and 0.49 gives nothing. Positive y is Up, and a
    /// diagonal holds two buttons at once.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 0f, PadButtons.None)]
    [InlineData(0.5f, 0f, PadButtons.Right)]
    [InlineData(-0.8f, 0f, PadButtons.Left)]
    [InlineData(0f, 0.6f, PadButtons.Up)]
    [InlineData(0f, -0.6f, PadButtons.Down)]
    [InlineData(0.7f, -0.7f, PadButtons.Right | PadButtons.Down)]
    public void The_stick_leans_into_the_d_pad_past_half_way(float x, float y, PadButtons held)
    {
        var host = new HeadlessHost();
        host.SetStick(new Vector2(x, y));
        host.Step();

        Assert.Equal(held, host.Platform.Keys.PadHeld);
    }

    // How a frame's Tab arrives: Shift held from before, or Shift and Tab both typed between two frames.
    [Theory]
    [InlineData(Keys.None, Keys.Tab, Keys.None, 1)]
    [InlineData(Keys.Shift, Keys.Tab, Keys.None, -1)]
    [InlineData(Keys.None, Keys.Shift | Keys.Tab, Keys.None, -1)]
    [InlineData(Keys.None, Keys.None, Keys.Shift | Keys.Tab, -1)]
    [InlineData(Keys.None, Keys.Tab, Keys.Shift, -1)]
    [InlineData(Keys.Shift, Keys.None, Keys.None, 0)]
    [InlineData(Keys.None, Keys.Shift, Keys.None, 0)]
    public void Tab_steps_on_and_shift_tab_back_even_when_both_come_and_go_inside_one_frame(Keys held, Keys tapped, Keys pressed, int step)
    {
        var host = new HeadlessHost();
        var keys = host.Platform.Keys;
        host.KeyDown(held);
        host.Step();
        // The order makes the cases: held gets a frame of its own first, so it is old by the time
        // of the check, while pressed and tapped share the last frame. With Tab tapped and Shift
        // pressed in that frame the step is still -1, though Shift was not down before it.
        host.KeyDown(pressed);
        host.TapKeyWithinFrame(tapped);

        Assert.Equal(step, keys.TabStep);
    }

    [Fact]
    public void A_key_goes_down_in_one_frame_and_is_held_in_the_next()
    {
        var host = new HeadlessHost();
        var keys = host.Platform.Keys;

        host.KeyDown(Keys.Tab | Keys.Shift);
        host.Step();
        Assert.True(keys.WentDown(Keys.Tab) && keys.IsHeld(Keys.Shift));

        host.Step();
        Assert.False(keys.WentDown(Keys.Tab));
        Assert.True(keys.IsHeld(Keys.Tab));

        host.KeyUp(Keys.Tab);
        host.PadDown(PadButtons.A);
        host.Step();
        Assert.False(keys.IsHeld(Keys.Tab));
        Assert.True(keys.WentDown(PadButtons.A));
    }

    [Fact]
    public void A_paused_frame_does_not_sample_so_a_key_held_through_a_pause_goes_down_once()
    {
        var host = new HeadlessHost();
        var keys = host.Platform.Keys;
        host.KeyDown(Keys.Enter);
        host.Step();
        // The three paused frames leave the last sample as it was, with Enter down. The first
        // frame after the pause compares against that sample and so finds no new press.
        host.Platform.SetPaused(true);
        host.Step(3);
        host.Platform.SetPaused(false);
        host.Step();

        Assert.True(keys.IsHeld(Keys.Enter));
        Assert.False(keys.WentDown(Keys.Enter));
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_went_down_in_that_frame_only()
    {
        var host = new HeadlessHost();
        var keys = host.Platform.Keys;

        host.TapKeyWithinFrame(Keys.M);
        // A tap is over before the frame ends, so it shows in WentDown and AnyHeld but not in
        // IsHeld. Code that polls IsHeld alone would miss it.
        Assert.True(keys.WentDown(Keys.M) && keys.AnyHeld);
        Assert.False(keys.IsHeld(Keys.M));

        host.Step();
        Assert.False(keys.WentDown(Keys.M) || keys.AnyHeld);

        host.TapPadWithinFrame(PadButtons.A);
        Assert.True(keys.WentDown(PadButtons.A) && !keys.IsHeld(PadButtons.A));
    }

    // A host that lists a press and also reads the key held in the same frame: one press, then a hold.
    [Fact]
    public void A_press_both_listed_and_held_goes_down_once()
    {
        var host = new HeadlessHost();
        var keys = host.Platform.Keys;
        host.KeyDown(Keys.Enter);
        host.TapKeyWithinFrame(Keys.Enter);
        Assert.True(keys.WentDown(Keys.Enter) && keys.IsHeld(Keys.Enter));

        host.Step();
        Assert.False(keys.WentDown(Keys.Enter));
        Assert.True(keys.IsHeld(Keys.Enter));
    }
}
