namespace Snapline.Reporting.Store;

/// <summary>One session as the outbox's session table keeps it.</summary>
/// <param name="SessionId">The session's id.</param>
/// <param name="SessionNumber">The install's count of sessions, this one included.</param>
/// <param name="InstallId">The install it belongs to.</param>
/// <param name="ProcessId">The process that recorded it.</param>
/// <param name="Start">The time of its first event.</param>
/// <param name="Last">The time of its last event.</param>
public sealed record OutboxSession(string SessionId, int SessionNumber, string InstallId, int ProcessId, DateTimeOffset Start, DateTimeOffset Last);
