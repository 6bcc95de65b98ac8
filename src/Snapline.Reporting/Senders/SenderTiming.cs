namespace Snapline.Reporting.Senders;

/// <summary>When and how much a sender sends.</summary>
public sealed record SenderTiming
{
    /// <summary>Time between two sends while nothing fails.</summary>
    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Wait after the first failure; each further failure doubles it.</summary>
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The longest wait after failures.</summary>
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The longest wait a service's Retry-After can ask for; a longer one is cut to it.</summary>
    public TimeSpan MaxRetryAfter { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long one request may take, its redirects and the start of its answer included.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the last send at quit may take, all senders together.</summary>
    public TimeSpan QuitBudget { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Rows read for one request at most.</summary>
    public int BatchRows { get; init; } = 500;

    /// <summary>Bytes of one request body at most.</summary>
    public int MaxRequestBytes { get; init; } = 1_000_000;
}
