using Snapline.Engine;
using Snapline.Engine.Input;

namespace Snapline.Game.Bots;

/// <summary>The built-in player in the pointer's place: the rest of the frame's input comes from <paramref name="inner"/>.</summary>
public sealed class BotInput(IInputSource inner, AutoPlayer player) : IInputSource
{
    /// <summary>The player choosing the pointer.</summary>
    public AutoPlayer Player => player;

    /// <inheritdoc />
    public bool IsDone => inner.IsDone;

    /// <inheritdoc />
    public FrameInput Next(Platform platform, in FrameInput read)
    {
        var input = inner.Next(platform, read);

        // It aims through this frame's play area, which may have changed since the last frame.
        platform.Pointer.ScreenWidth = input.ScreenWidth;
        platform.Pointer.ScreenHeight = input.ScreenHeight;
        return input with { Pointer = player.NextSample(platform) };
    }

    /// <inheritdoc />
    public void Ran(Platform platform) => inner.Ran(platform);
}
