namespace Snapline.Reporting.Senders;

/// <summary>What became of one request to a service.</summary>
public enum SendResult
{
    /// <summary>The service took the batch: its rows can go.</summary>
    Accepted,

    /// <summary>The service refused the body itself (400, 413, 422): that batch is dropped.</summary>
    Refused,

    /// <summary>The service refused the key or the address (401, 403, 404): the rows stay and the sender backs off.</summary>
    Denied,

    /// <summary>Busy, down, unreachable or redirecting: the rows stay and the sender backs off.</summary>
    Failed,
}
