using System.Reflection;

namespace Snapline.Reporting.Settings;

/// <summary>
/// What the studio configured for the outside services. Each value comes from an environment variable, else
/// from an MSBuild property of the same meaning given at build time; none has a value in the repository, so a
/// plain build reports nothing to anyone. Secrets are held here and in the senders only: <see cref="ToString"/>
/// never shows them.
/// </summary>
public sealed class ReportingSettings
{
    /// <summary>Set to 0 to keep every event out of the outbox and send nothing.</summary>
    public const string ReportingVariable = "SNAPLINE_REPORTING";

    /// <summary>Seconds paused or out of focus after which coming back starts a new session.</summary>
    public const string SessionTimeoutVariable = "SNAPLINE_SESSION_TIMEOUT";

    /// <summary>The session timeout when none is given.</summary>
    public static readonly TimeSpan DefaultSessionTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The longest session timeout taken: a day.</summary>
    public static readonly TimeSpan MaxSessionTimeout = TimeSpan.FromDays(1);

    /// <summary>The public collector of GameAnalytics, used when only the keys are given.</summary>
    public static readonly Uri DefaultGameAnalyticsUrl = new("https://api.gameanalytics.com");

    private static readonly (string Variable, string Property)[] _sources =
    [
        ("SNAPLINE_GA_GAME_KEY", "GameAnalyticsGameKey"),
        ("SNAPLINE_GA_SECRET_KEY", "GameAnalyticsSecretKey"),
        ("SNAPLINE_GA_URL", "GameAnalyticsUrl"),
        ("SNAPLINE_APP_EVENTS_URL", "AppEventsUrl"),
        ("SNAPLINE_ATTRIBUTION_URL", "AttributionUrl"),
        ("SNAPLINE_ATTRIBUTION_KEY", "AttributionApiKey"),
    ];

    /// <summary>Whether anything is kept or sent at all.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>The GameAnalytics game key (public); with the secret key it turns the GameAnalytics sender on.</summary>
    public string? GameAnalyticsGameKey { get; init; }

    /// <summary>The GameAnalytics secret key that signs every request.</summary>
    public string? GameAnalyticsSecretKey { get; init; }

    /// <summary>Where the GameAnalytics sender posts; null when the address given cannot be used.</summary>
    public Uri? GameAnalyticsUrl { get; init; } = DefaultGameAnalyticsUrl;

    /// <summary>The studio's collector for app events; null keeps them local.</summary>
    public Uri? AppEventsUrl { get; init; }

    /// <summary>The studio's collector for attribution connects; null keeps them local.</summary>
    public Uri? AttributionUrl { get; init; }

    /// <summary>The attribution API key, as configured (it may be malformed).</summary>
    public string? AttributionApiKey { get; init; }

    /// <summary>The pause (or time out of focus) after which coming back starts a new session.</summary>
    public TimeSpan SessionTimeout { get; init; } = DefaultSessionTimeout;

    /// <summary>Whether the GameAnalytics sender has what it needs.</summary>
    public bool SendsGameAnalytics => GameAnalyticsUrl is not null && !string.IsNullOrEmpty(GameAnalyticsGameKey) && !string.IsNullOrEmpty(GameAnalyticsSecretKey);

    /// <summary>The settings of this process: an environment variable wins over the value built into this assembly.</summary>
    /// <param name="noReporting">The command line's refusal of all reporting.</param>
    /// <param name="problems">Gets one line for each value that was given but cannot be used.</param>
    /// <param name="environment">Reads a variable; the process's own environment by default.</param>
    /// <param name="built">The values given at build time; this assembly's by default.</param>
    public static ReportingSettings Load(bool noReporting, List<string> problems, Func<string, string?>? environment = null, IReadOnlyDictionary<string, string>? built = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        built ??= BuiltValues();
        string? Value(int i) => Blank(environment(_sources[i].Variable)) ?? Blank(built.GetValueOrDefault(_sources[i].Property));

        return new ReportingSettings
        {
            Enabled = !noReporting && environment(ReportingVariable)?.Trim() != "0",
            GameAnalyticsGameKey = Value(0),
            GameAnalyticsSecretKey = Value(1),
            // A bad address turns the sender off rather than falling back to the public collector.
            GameAnalyticsUrl = Value(2) is null ? DefaultGameAnalyticsUrl : Url(Value(2), _sources[2].Variable, problems),
            AppEventsUrl = Url(Value(3), _sources[3].Variable, problems),
            AttributionUrl = Url(Value(4), _sources[4].Variable, problems),
            AttributionApiKey = Value(5),
            SessionTimeout = Timeout(Blank(environment(SessionTimeoutVariable)) ?? Blank(built.GetValueOrDefault("SessionTimeoutSeconds")), problems),
        };
    }

    /// <summary>These settings with reporting turned on or off; every other value kept.</summary>
    public ReportingSettings WithEnabled(bool enabled) => new()
    {
        Enabled = enabled,
        GameAnalyticsGameKey = GameAnalyticsGameKey,
        GameAnalyticsSecretKey = GameAnalyticsSecretKey,
        GameAnalyticsUrl = GameAnalyticsUrl,
        AppEventsUrl = AppEventsUrl,
        AttributionUrl = AttributionUrl,
        AttributionApiKey = AttributionApiKey,
        SessionTimeout = SessionTimeout,
    };

    /// <summary>The values an MSBuild property put into this assembly at build time.</summary>
    public static IReadOnlyDictionary<string, string> BuiltValues()
        => typeof(ReportingSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Where(a => (a.Key == "SessionTimeoutSeconds" || _sources.Any(s => s.Property == a.Key)) && !string.IsNullOrWhiteSpace(a.Value))
            .ToDictionary(a => a.Key, a => a.Value!);

    /// <summary>Names what is on, never a key.</summary>
    public override string ToString()
        => $"reporting {(Enabled ? "on" : "off")}; GameAnalytics {(SendsGameAnalytics ? "to " + GameAnalyticsUrl!.Authority : "kept local")}; "
            + $"app events {(AppEventsUrl is null ? "kept local" : "to " + AppEventsUrl.Authority)}; "
            + $"attribution {(AttributionUrl is null ? "kept local" : "to " + AttributionUrl.Authority)}";

    /// <summary>
    /// Whether what is sent to <paramref name="url"/> is kept from other eyes: https anywhere, plain http only on
    /// this machine (the loopback range), where the tests' collectors listen.
    /// </summary>
    public static bool IsPrivate(Uri url) => url.Scheme == Uri.UriSchemeHttps || (url.Scheme == Uri.UriSchemeHttp && url.IsLoopback);

    private static TimeSpan Timeout(string? value, List<string> problems)
    {
        if (value is null)
        {
            return DefaultSessionTimeout;
        }

        if (double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds >= 1 && seconds <= MaxSessionTimeout.TotalSeconds)
        {
            return TimeSpan.FromSeconds(seconds);
        }

        problems.Add($"Reporting: {SessionTimeoutVariable} is not a number of seconds from 1 to {MaxSessionTimeout.TotalSeconds:F0}; sessions time out after {DefaultSessionTimeout.TotalSeconds:F0} s.");
        return DefaultSessionTimeout;
    }

    private static string? Blank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static Uri? Url(string? value, string name, List<string> problems)
    {
        if (value is null)
        {
            return null;
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problems.Add($"Reporting: {name} is not an http or https address; that service's events stay in the outbox.");
            return null;
        }

        if (!IsPrivate(uri))
        {
            problems.Add($"Reporting: {name} is a plain http address of another machine ({uri.Authority}); only https leaves this machine, so that service's events stay in the outbox.");
            return null;
        }

        return uri;
    }
}
