namespace Snapline.Engine.Timing;

/// <summary>Frame time and the game clock, advanced once per frame by the loop; seconds of scaled game time.</summary>
public sealed class FrameClock
{
    /// <summary>
    /// The longest real frame a live host passes on: a longer stall (a dragged window, a debugger) plays as
    /// this much, so the physics never has to catch up in one frame.
    /// </summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Seconds of scaled game time since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>
    /// Scaled seconds since the game began. Kept in double precision: a single-precision sum stops
    /// adding a 60 Hz frame correctly after some hours, and every delayed call and wait is measured on it.
    /// </summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor from real to game seconds (1 = real time).</summary>
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float realSeconds)
    {
        DeltaTime = Math.Max(0f, realSeconds) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    // Time the physics could not run this frame: the behaviours, tweens and timers that follow see the
    // frame as long as the crowd's, so a slow machine plays slower instead of out of step.
    internal void GiveBack(float seconds)
    {
        var back = Math.Clamp(seconds, 0f, DeltaTime);
        DeltaTime -= back;
        Time -= back;
    }

    internal void Hold()
    {
        DeltaTime = 0f;
        FrameCount++;
    }
}
