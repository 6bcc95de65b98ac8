namespace Snapline.Engine.Input;

/// <summary>
/// Where a run's frames get their input: the player's devices, the built-in player, a recorded run. The run
/// asks <see cref="Next"/> before each frame, hands the answer to the platform, runs the frame and then
/// tells <see cref="Ran"/>. A source may wrap another (a recording wraps whichever plays).
/// </summary>
public interface IInputSource
{
    /// <summary>Whether the source has no more frames (a recording played to its end); a live source never is.</summary>
    bool IsDone { get; }

    /// <summary>The next frame's input, given what the host read of its own devices for it (<paramref name="read"/>).</summary>
    FrameInput Next(Platform platform, in FrameInput read);

    /// <summary>The frame fed with the last <see cref="Next"/> has run.</summary>
    void Ran(Platform platform);
}
