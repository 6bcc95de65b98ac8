namespace Snapline.Reporting.Store;

/// <summary>
/// One call the game made to a service client, as the outbox keeps it. No key or secret is ever part of a row.
/// </summary>
/// <param name="Id">Position in the outbox; rows of one client are sent in this order.</param>
/// <param name="TimeUtc">When the call was made.</param>
/// <param name="Client">Which client: one of <see cref="OutboxClients"/>.</param>
/// <param name="Operation">Which operation of that client: one of <see cref="OutboxOperations"/>.</param>
/// <param name="Name">The app event's name, or null.</param>
/// <param name="ValueToSum">The app event's value to sum, or null.</param>
/// <param name="Parameters">The app event's parameters as a JSON object, or null.</param>
/// <param name="Status">The progression status ("Start", "Complete", "Fail"), or null.</param>
/// <param name="Progression">The progression text (the level number), or null.</param>
/// <param name="SessionId">The run of the game that made the call.</param>
/// <param name="SessionNumber">How many runs this install had, that one included.</param>
/// <param name="InstallId">The random id of this install.</param>
public sealed record OutboxRow(
    long Id,
    DateTimeOffset TimeUtc,
    string Client,
    string Operation,
    string? Name,
    double? ValueToSum,
    string? Parameters,
    string? Status,
    string? Progression,
    string SessionId,
    int SessionNumber,
    string InstallId);
