using Snapline.Engine.Timing;

namespace Snapline.Engine.Input;

/// <summary>
/// The player's own devices, as the host read them. A frame's time is held to <see cref="FrameClock.MaxFrameSeconds"/>
/// (a stall in the host must not throw pieces through walls), or fixed at 1/60 s when asked.
/// </summary>
public sealed class LiveInput(bool fixedStep = false) : IInputSource
{
    /// <summary>The frame time of a fixed-step run.</summary>
    public const float FixedSeconds = 1f / 60f;

    /// <inheritdoc />
    public bool IsDone => false;

    /// <inheritdoc />
    public FrameInput Next(Platform platform, in FrameInput read)
        => read with { Seconds = fixedStep ? FixedSeconds : Math.Clamp(read.Seconds, 0f, FrameClock.MaxFrameSeconds), StepsCut = null };

    /// <inheritdoc />
    public void Ran(Platform platform)
    {
    }
}
