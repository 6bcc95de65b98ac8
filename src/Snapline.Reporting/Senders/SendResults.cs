using System.Net;

namespace Snapline.Reporting.Senders;

/// <summary>Reads an HTTP status as a <see cref="SendResult"/>.</summary>
public static class SendResults
{
    /// <summary>2xx accepted; 429 and every other status failed, except the rest of 4xx, refused.</summary>
    public static SendResult FromStatus(HttpStatusCode status) => (int)status switch
    {
        >= 200 and < 300 => SendResult.Accepted,
        429 => SendResult.Failed,
        >= 400 and < 500 => SendResult.Refused,
        _ => SendResult.Failed,
    };
}
