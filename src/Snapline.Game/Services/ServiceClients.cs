using Snapline.Engine;

namespace Snapline.Game.Services;

/// <summary>
/// The outside services' clients of one platform. They do nothing until the host plugs real or recording
/// ones in with <see cref="Use"/> before the boot scene loads.
/// </summary>
public sealed class ServiceClients
{
    /// <summary>The app-events client.</summary>
    public IAppEventsClient AppEvents { get; private set; } = new NoAppEvents();

    /// <summary>The game-analytics client.</summary>
    public IGameAnalyticsClient Analytics { get; private set; } = new NoGameAnalytics();

    /// <summary>The install-attribution service.</summary>
    public IAttributionService Attribution { get; private set; } = new NoAttribution();

    /// <summary>Where the settings panel's statistics switch is turned.</summary>
    public IStatisticsSwitch Statistics { get; private set; } = new NoStatisticsSwitch();

    /// <summary>The attribution API key the build or the host was given; empty when there is none.</summary>
    public string AttributionApiKey { get; private set; } = "";

    /// <summary>Whether the attribution client connected at launch; a level scene loaded again does not connect anew.</summary>
    internal bool AttributionStarted { get; set; }

    /// <summary>The clients of <paramref name="platform"/>.</summary>
    public static ServiceClients Of(Platform platform) => platform.Services.Get<ServiceClients>();

    /// <summary>Plugs these clients in, all at once; a switch left out keeps the one in place.</summary>
    public void Use(IAppEventsClient appEvents, IGameAnalyticsClient analytics, IAttributionService attribution, string attributionApiKey = "", IStatisticsSwitch? statistics = null)
    {
        AppEvents = appEvents;
        Analytics = analytics;
        Attribution = attribution;
        AttributionApiKey = attributionApiKey;
        Statistics = statistics ?? Statistics;
    }
}
