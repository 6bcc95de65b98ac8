namespace Snapline.Game.Services;

/// <summary>A game-analytics client that sends nothing.</summary>
public sealed class NoGameAnalytics : IGameAnalyticsClient
{
    /// <inheritdoc />
    public void Initialize()
    {
    }

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
    }
}
