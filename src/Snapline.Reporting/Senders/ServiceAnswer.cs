using System.Net;

namespace Snapline.Reporting.Senders;

/// <summary>What a service answered to one request, of which no more than a few KB were ever read.</summary>
/// <param name="Status">The status of the last answer, after the same-host redirects that were followed.</param>
/// <param name="RetryAfter">How long the service asked the sender to wait (its Retry-After), or null.</param>
/// <param name="Body">The start of the body when the caller asked for it, at most <see cref="BatchSender.MaxAnswerBytes"/>; else empty.</param>
/// <param name="RedirectedTo">The other host a redirect pointed to, which was not followed; or null.</param>
public sealed record ServiceAnswer(HttpStatusCode Status, TimeSpan? RetryAfter, byte[] Body, string? RedirectedTo)
{
    /// <summary>How the sender reads <see cref="Status"/>.</summary>
    public SendResult Result => RedirectedTo is null ? SendResults.FromStatus(Status) : SendResult.Failed;
}
