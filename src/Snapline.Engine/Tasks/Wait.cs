namespace Snapline.Engine.Tasks;

/// <summary>Yielded by a frame task: resume it once this many seconds of game time have passed.</summary>
public sealed class Wait(float seconds)
{
    /// <summary>Seconds of scaled game time to wait; 0 or less resumes at the next frame.</summary>
    public float Seconds { get; } = seconds;
}
