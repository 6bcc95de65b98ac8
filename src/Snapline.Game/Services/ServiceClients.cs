namespace Snapline.Game.Services;

/// <summary>
/// The outside services' clients for this process. They do nothing until a host plugs real or
/// recording ones in before the boot scene loads.
/// </summary>
public static class ServiceClients
{
    /// <summary>The app-events client.</summary>
    public static IAppEventsClient AppEvents { get; set; } = new NoAppEvents();

    /// <summary>The game-analytics client.</summary>
    public static IGameAnalyticsClient Analytics { get; set; } = new NoGameAnalytics();

    /// <summary>The install-attribution service.</summary>
    public static IAttributionService Attribution { get; set; } = new NoAttribution();

    /// <summary>Where the settings panel's statistics switch is turned.</summary>
    public static IStatisticsSwitch Statistics { get; set; } = new NoStatisticsSwitch();

    /// <summary>The attribution API key the build or the host was given; empty when there is none.</summary>
    public static string AttributionApiKey { get; set; } = "";

    /// <summary>Puts the clients that do nothing back.</summary>
    public static void Reset()
    {
        AppEvents = new NoAppEvents();
        Analytics = new NoGameAnalytics();
        Attribution = new NoAttribution();
        Statistics = new NoStatisticsSwitch();
        AttributionApiKey = "";
    }
}
