using System.Numerics;
using Snapline.Engine.Input;
using Snapline.Game.Tests.Levels;

namespace Snapline.Game.Tests.Input;

/// <summary>The key highlight shows while keys or a pad are the device in use, and goes when the mouse takes over.</summary>
public sealed class HighlightFollowsDeviceTests
{
    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    // Mouse moves in play-area pixels from where it rested when the keys took over.
    [Theory]
    [InlineData(Device.Keyboard, 0f, true)]
    [InlineData(Device.Keyboard, 5f, true)]
    [InlineData(Device.Keyboard, 40f, false)]
    [InlineData(Device.Gamepad, 3f, true)]
    [InlineData(Device.Gamepad, 200f, false)]
    public void A_mouse_moved_on_purpose_hides_the_highlight_and_a_jitter_does_not(Device device, float move, bool stays)
    {
        var host = LevelPlayTests.Start(1);
        var keys = KeyPlayTests.KeyPlayOf(host);
        var rest = new Vector2(300f, 400f);
        host.PointerMove(rest);
        host.Step();
        Use(host, device);
        Assert.NotNull(keys.Highlighted);

        host.PointerMove(rest + new Vector2(move, move * 0.5f));
        host.Step(2);

        Assert.Equal(stays, keys.Highlighted is not null);
        Use(host, device);
        Assert.NotNull(keys.Highlighted);
        host.Platform.Shutdown();
    }

    private static void Use(Engine.Hosting.HeadlessHost host, Device device)
    {
        if (device == Device.Keyboard)
        {
            host.PressKey(Keys.Tab);
        }
        else
        {
            host.PressPad(PadButtons.Right);
        }
    }
}
