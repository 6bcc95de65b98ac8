namespace Snapline.Game.Flow;

/// <summary>
/// A level's time in play: seconds since its start, and the countdown left when the level has one. It
/// stops when the run starts, so the close time and the time left hold what they were at that moment.
/// </summary>
public sealed class LevelClock(float? countdown)
{
    /// <summary>The level's countdown in seconds, or null when it has none.</summary>
    public float? Countdown { get; } = countdown;

    /// <summary>Seconds the level has been in play.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Whether the clock still runs.</summary>
    public bool Running { get; private set; } = true;

    /// <summary>Seconds left of the countdown, never below 0; null when the level has no countdown.</summary>
    public float? TimeLeft => Countdown is { } c ? MathF.Max(0f, c - Elapsed) : null;

    /// <summary>Whether the countdown has run out.</summary>
    public bool RanOut => TimeLeft is <= 0f;

    /// <summary>Adds <paramref name="seconds"/> of play; answers true on the one call that runs the countdown out.</summary>
    public bool Advance(float seconds)
    {
        if (!Running || seconds <= 0f)
        {
            return false;
        }

        var before = RanOut;
        Elapsed += seconds;
        return !before && RanOut;
    }

    /// <summary>Stops the clock where it stands.</summary>
    public void Stop() => Running = false;
}
