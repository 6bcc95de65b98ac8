using System.Net;

namespace Snapline.Reporting.Senders;

/// <summary>Reads an HTTP status as a <see cref="SendResult"/>.</summary>
public static class SendResults
{
    /// <summary>
    /// 2xx accepted; 400, 413 and 422 refused; 401, 403 and 404 denied; every other status failed. A wrong
    /// address or an expired key must not cost the events, so only a refusal of the body drops them.
    /// </summary>
    public static SendResult FromStatus(HttpStatusCode status) => (int)status switch
    {
        >= 200 and < 300 => SendResult.Accepted,
        400 or 413 or 422 => SendResult.Refused,
        401 or 403 or 404 => SendResult.Denied,
        _ => SendResult.Failed,
    };
}
