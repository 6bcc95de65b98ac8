namespace Snapline.Game.Services;

/// <summary>The game-analytics client.</summary>
public interface IGameAnalyticsClient
{
    /// <summary>Initialises the client.</summary>
    void Initialize();

    /// <summary>Sends a progression event with one progression text.</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression);
}
