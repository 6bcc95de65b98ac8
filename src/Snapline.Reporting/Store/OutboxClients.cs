namespace Snapline.Reporting.Store;

/// <summary>The client names a row carries.</summary>
public static class OutboxClients
{
    /// <summary>The social network's app-events client.</summary>
    public const string AppEvents = "app_events";

    /// <summary>The game-analytics client.</summary>
    public const string GameAnalytics = "game_analytics";

    /// <summary>The install-attribution client.</summary>
    public const string Attribution = "attribution";

    /// <summary>Rows kept on this machine for the summary of play; no sender reads them.</summary>
    public const string Local = "local";
}
