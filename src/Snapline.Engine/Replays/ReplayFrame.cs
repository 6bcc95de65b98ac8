using Snapline.Engine.Input;

namespace Snapline.Engine.Replays;

/// <summary>One frame of a recorded run: its input, and a hash of the scene it left.</summary>
/// <param name="FrameSeconds">The real seconds the host passed to the frame.</param>
/// <param name="ScreenWidth">The play area's width in pixels (rays and the overlay depend on it).</param>
/// <param name="ScreenHeight">The play area's height in pixels.</param>
/// <param name="Pointer">The pointer sample the host fed.</param>
/// <param name="Keys">The keys and gamepad the host fed.</param>
/// <param name="Paused">Whether the application was paused for the frame.</param>
/// <param name="StateHash">The hash of the scene after the frame (see <see cref="StateHash"/>).</param>
/// <param name="StepsCut">Physics steps the frame's real-time budget dropped, which a replay drops again.</param>
public readonly record struct ReplayFrame(float FrameSeconds, float ScreenWidth, float ScreenHeight, PointerSample Pointer, KeySample Keys, bool Paused, ulong StateHash, byte StepsCut)
{
    /// <summary>Reads what the host is about to feed the next frame of <paramref name="platform"/>.</summary>
    public static ReplayFrame Capture(Platform platform, float frameSeconds)
        => new(frameSeconds, platform.Pointer.ScreenWidth, platform.Pointer.ScreenHeight, platform.Pointer.Fed, platform.Keys.Fed, platform.Paused, 0, 0);

    /// <summary>What the frame was fed, the steps it dropped dropped again.</summary>
    public FrameInput Input => new(FrameSeconds, ScreenWidth, ScreenHeight, Pointer, Keys, Paused, StepsCut);

    /// <summary>A frame about to be fed <paramref name="input"/>; its hash and its dropped steps are known once it ran.</summary>
    public static ReplayFrame Of(in FrameInput input)
        => new(input.Seconds, input.ScreenWidth, input.ScreenHeight, input.Pointer, input.Keys, input.Paused, 0, 0);

    /// <summary>Feeds this frame's input to <paramref name="platform"/>; the host then runs the frame with <see cref="FrameSeconds"/>.</summary>
    public void Apply(Platform platform) => Input.Apply(platform);
}
