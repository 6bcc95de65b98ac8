namespace Snapline.Reporting.Sessions;

/// <summary>How the game's sessions are cut and how many survived faults one session reports.</summary>
public sealed record SessionOptions
{
    /// <summary>The pause (or time out of focus) after which coming back starts a new session.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Warning events one session sends at most; a damaged disk must not flood the service.</summary>
    public int MaxWarnings { get; init; } = 3;
}
