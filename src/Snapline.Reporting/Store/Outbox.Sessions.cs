using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Snapline.Reporting.Store;

/// <summary>
/// The sessions the outbox saw: one row per session, kept whether or not its events were sent yet, so that
/// a session a kill cut short can still be ended at the next start from the time of its last event.
/// </summary>
public sealed partial class Outbox
{
    // Enough to find the session of any crash report still on disk (five are kept).
    private const int SessionsKept = 100;

    /// <summary>Sessions that never recorded their end, oldest first.</summary>
    public IReadOnlyList<OutboxSession> UnendedSessions()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT session_id, session_number, install_id, process_id, start_utc, last_utc FROM sessions WHERE ended = 0 ORDER BY start_utc";
        var sessions = new List<OutboxSession>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            sessions.Add(new OutboxSession(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3), Time(reader.GetString(4)), Time(reader.GetString(5))));
        }

        return sessions;
    }

    /// <summary>
    /// Claims the crash report <paramref name="report"/> of process <paramref name="processId"/>, written at
    /// <paramref name="crashedAt"/>: true once, when that process reported at the time (its session is the
    /// latest that started before the crash) and the report was not claimed before.
    /// </summary>
    public bool ClaimCrash(string report, int processId, DateTimeOffset crashedAt)
    {
        using var find = _connection.CreateCommand();
        find.CommandText = """
            SELECT session_id, process_id, crash FROM sessions
            WHERE start_utc <= $time AND NOT EXISTS (SELECT 1 FROM sessions WHERE crash = $report)
            ORDER BY start_utc DESC LIMIT 1
            """;
        find.Parameters.AddWithValue("$time", Text(crashedAt));
        find.Parameters.AddWithValue("$report", report);
        string session;
        using (var reader = find.ExecuteReader())
        {
            if (!reader.Read() || reader.GetInt32(1) != processId || !reader.IsDBNull(2))
            {
                return false;
            }

            session = reader.GetString(0);
        }

        using var claim = _connection.CreateCommand();
        claim.CommandText = "UPDATE sessions SET crash = $report WHERE session_id = $session AND crash IS NULL";
        claim.Parameters.AddWithValue("$report", report);
        claim.Parameters.AddWithValue("$session", session);
        return claim.ExecuteNonQuery() == 1;
    }

    private static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset Time(string text) => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    private SqliteCommand SessionNote(SqliteTransaction transaction)
    {
        var note = _connection.CreateCommand();
        note.Transaction = transaction;

        // The times are ISO texts of one width, so text order is time order.
        note.CommandText = """
            INSERT INTO sessions (session_id, session_number, install_id, process_id, start_utc, last_utc, ended)
            VALUES ($session, $number, $install, $process, $time, $time, $ended)
            ON CONFLICT (session_id) DO UPDATE SET last_utc = max(last_utc, excluded.last_utc), ended = max(ended, excluded.ended)
            """;
        foreach (var name in new[] { "$session", "$number", "$install", "$process", "$time", "$ended" })
        {
            note.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        note.Parameters["$process"].Value = Environment.ProcessId;
        return note;
    }

    private void NoteSession(SqliteCommand note, OutboxRow row)
    {
        note.Parameters["$session"].Value = row.SessionId;
        note.Parameters["$number"].Value = row.SessionNumber;
        note.Parameters["$install"].Value = row.InstallId;
        note.Parameters["$time"].Value = Text(row.TimeUtc);
        note.Parameters["$ended"].Value = row.Operation == OutboxOperations.SessionEnd ? 1 : 0;
        note.ExecuteNonQuery();
    }

    private void ForgetOldSessions(SqliteTransaction transaction)
    {
        using var forget = _connection.CreateCommand();
        forget.Transaction = transaction;
        forget.CommandText = $"DELETE FROM sessions WHERE ended = 1 AND session_id NOT IN (SELECT session_id FROM sessions ORDER BY start_utc DESC LIMIT {SessionsKept.ToString(CultureInfo.InvariantCulture)})";
        forget.ExecuteNonQuery();
    }
}
