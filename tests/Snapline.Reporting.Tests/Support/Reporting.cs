using Snapline.Reporting.Senders;
using Snapline.Reporting.Settings;

namespace Snapline.Reporting.Tests.Support;

/// <summary>Settings, timings and waits the reporting tests share.</summary>
internal static class Reporting
{
    public const string GameKey = "5c6bcb5402204249437fb5a7a80a4959";
    public const string SecretKey = "test-secret-0123456789abcdef";
    public const string AttributionApiKey = "K3YK3YK3YK3YK3YK3YK3YK3YK3YK3Y01";

    /// <summary>Sends every few milliseconds and retries almost at once, so a test sees many rounds quickly.</summary>
    public static readonly SenderTiming Fast = new()
    {
        Interval = TimeSpan.FromMilliseconds(30),
        FirstBackoff = TimeSpan.FromMilliseconds(10),
        MaxBackoff = TimeSpan.FromMilliseconds(80),
    };

    /// <summary>
    /// The game's own backoff, on a clock the test moves: the loop's interval never comes, so every send is a
    /// pass the test awaits and every wait a step of the clock, and a broken sender fails at once.
    /// </summary>
    public static readonly SenderTiming Driven = new() { Interval = TimeSpan.FromDays(1) };

    /// <summary>Sends only when poked or at quit.</summary>
    public static readonly SenderTiming OnlyWhenAsked = Fast with { Interval = TimeSpan.FromHours(1) };

    public static ReportingSettings GameAnalytics(Uri url) => new()
    {
        GameAnalyticsGameKey = GameKey,
        GameAnalyticsSecretKey = SecretKey,
        GameAnalyticsUrl = url,
    };

    /// <summary>
    /// How long a test lets a task run that the driven clock already released (a request the clock cancelled,
    /// a quit past its budget): a guard against hanging, never reached when the code works.
    /// </summary>
    public static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    /// <summary>The fake clocks' start.</summary>
    public static readonly DateTimeOffset ClockStart = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);
}
