namespace Snapline.Reporting.Senders;

/// <summary>What became of one request to a service.</summary>
public enum SendResult
{
    /// <summary>The service took the batch: its rows can go.</summary>
    Accepted,

    /// <summary>The service refused the batch as malformed (a 4xx other than 429): it is dropped.</summary>
    Refused,

    /// <summary>Busy, down or unreachable: the rows stay and the sender backs off.</summary>
    Failed,
}
