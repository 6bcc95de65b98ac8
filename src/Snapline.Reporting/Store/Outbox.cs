using System.Globalization;
using Microsoft.Data.Sqlite;
using Snapline.Engine.Logging;

namespace Snapline.Reporting.Store;

/// <summary>
/// The durable queue of reports: <c>events.db</c> in the data folder, SQLite in WAL mode, one row per client
/// call. Each user (the writer thread, each sender) opens its own; none of it runs on the frame loop.
/// </summary>
public sealed partial class Outbox : IDisposable
{
    /// <summary>The outbox's file name inside the data folder.</summary>
    public const string FileName = "events.db";

    /// <summary>Rows kept at most; past it the oldest are dropped.</summary>
    public const int MaxRows = 50_000;

    private const string Columns = "id, time_utc, client, operation, name, value_to_sum, parameters, status, progression, session_id, session_number, install_id";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time_utc TEXT NOT NULL,
            client TEXT NOT NULL,
            operation TEXT NOT NULL,
            name TEXT,
            value_to_sum REAL,
            parameters TEXT,
            status TEXT,
            progression TEXT,
            session_id TEXT NOT NULL,
            session_number INTEGER NOT NULL,
            install_id TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS events_by_client ON events (client, id);
        CREATE TABLE IF NOT EXISTS sessions (
            session_id TEXT PRIMARY KEY,
            session_number INTEGER NOT NULL,
            install_id TEXT NOT NULL,
            process_id INTEGER NOT NULL,
            start_utc TEXT NOT NULL,
            last_utc TEXT NOT NULL,
            ended INTEGER NOT NULL,
            crash TEXT);
        """;

    private static readonly string[] _insertParameters = ["$time", "$client", "$operation", "$name", "$value", "$parameters", "$status", "$progression", "$session", "$number", "$install"];

    private readonly SqliteConnection _connection;

    private Outbox(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>The outbox's path in <paramref name="folder"/>.</summary>
    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>
    /// Opens (creating when missing) the outbox in <paramref name="folder"/>. With <paramref name="repair"/>, a
    /// file that is not a sound database is moved aside as <c>events.db.broken-TIME</c> and a fresh one started,
    /// with one log line and a call of <paramref name="damaged"/>; without it such a file throws, as every other
    /// failure does. <paramref name="time"/> (the system's when null) dates the file put aside and numbers a
    /// fresh file's events.
    /// </summary>
    /// <exception cref="SqliteException">The database cannot be used.</exception>
    public static Outbox Open(string folder, ILogSink log, bool repair = true, Action? damaged = null, TimeProvider? time = null)
    {
        var path = PathIn(folder);
        time ??= TimeProvider.System;
        try
        {
            return OpenFile(path, check: repair, time: time);
        }
        catch (SqliteException e) when (repair && IsCorrupt(e))
        {
            var aside = KeepAside(path, time);
            log.Write($"Reporting: the outbox {path} was damaged ({Reason(e)}); it is kept as {System.IO.Path.GetFileName(aside)} and a fresh one started. Its events are lost.");
            var fresh = OpenFile(path, check: false, time: time);
            damaged?.Invoke();
            return fresh;
        }
    }

    /// <summary>Opens an existing outbox to read it, or returns null when there is none.</summary>
    public static Outbox? OpenExisting(string folder)
    {
        var path = PathIn(folder);
        return File.Exists(path) ? OpenFile(path, check: false, create: false, time: TimeProvider.System) : null;
    }

    /// <summary>Whether <paramref name="e"/> says the file is damaged or not a database at all.</summary>
    public static bool IsCorrupt(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>A short reason for a log line: SQLite's own message, which names no key.</summary>
    public static string Reason(SqliteException e) => e.Message.ReplaceLineEndings(" ");

    /// <summary>Moves a damaged outbox file (and its journal) aside; returns the new name of the main file.</summary>
    public static string KeepAside(string path, TimeProvider? time = null)
    {
        SqliteConnection.ClearAllPools();
        var stamp = (time ?? TimeProvider.System).GetUtcNow();
        var aside = path + ".broken-" + stamp.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = path + ".broken-" + stamp.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, aside);
        if (File.Exists(path + "-wal"))
        {
            File.Move(path + "-wal", aside + "-wal");
        }

        File.Delete(path + "-shm");
        return aside;
    }

    /// <summary>
    /// Appends <paramref name="rows"/> (their ids are ignored) in one transaction, then drops the oldest rows
    /// past <see cref="MaxRows"/>.
    /// </summary>
    /// <returns>How many old rows were dropped to make room.</returns>
    public int Append(IReadOnlyList<OutboxRow> rows)
    {
        using var transaction = _connection.BeginTransaction();
        using var insert = _connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO events (time_utc, client, operation, name, value_to_sum, parameters, status, progression, session_id, session_number, install_id)
            VALUES ($time, $client, $operation, $name, $value, $parameters, $status, $progression, $session, $number, $install)
            """;
        var p = _insertParameters.Select(name => insert.Parameters.Add(new SqliteParameter { ParameterName = name })).ToArray();
        using var note = SessionNote(transaction);
        foreach (var row in rows)
        {
            p[0].Value = row.TimeUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            p[1].Value = row.Client;
            p[2].Value = row.Operation;
            p[3].Value = (object?)row.Name ?? DBNull.Value;
            p[4].Value = (object?)row.ValueToSum ?? DBNull.Value;
            p[5].Value = (object?)row.Parameters ?? DBNull.Value;
            p[6].Value = (object?)row.Status ?? DBNull.Value;
            p[7].Value = (object?)row.Progression ?? DBNull.Value;
            p[8].Value = row.SessionId;
            p[9].Value = row.SessionNumber;
            p[10].Value = row.InstallId;
            insert.ExecuteNonQuery();
            NoteSession(note, row);
        }

        ForgetOldSessions(transaction);
        var dropped = Trim(transaction);
        transaction.Commit();
        return dropped;
    }

    /// <summary>Up to <paramref name="max"/> rows in outbox order; of one client, or of all when null.</summary>
    public IReadOnlyList<OutboxRow> Read(string? client, int max = int.MaxValue)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = client is null
            ? $"SELECT {Columns} FROM events ORDER BY id LIMIT $max"
            : $"SELECT {Columns} FROM events WHERE client = $client ORDER BY id LIMIT $max";
        command.Parameters.AddWithValue("$max", max);
        if (client is not null)
        {
            command.Parameters.AddWithValue("$client", client);
        }

        var rows = new List<OutboxRow>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new OutboxRow(
                reader.GetInt64(0),
                DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
                reader.GetString(2),
                reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetString(4),
                reader.IsDBNull(5) ? null : reader.GetDouble(5),
                reader.IsDBNull(6) ? null : reader.GetString(6),
                reader.IsDBNull(7) ? null : reader.GetString(7),
                reader.IsDBNull(8) ? null : reader.GetString(8),
                reader.GetString(9),
                reader.GetInt32(10),
                reader.GetString(11)));
        }

        return rows;
    }

    /// <summary>
    /// Deletes <paramref name="client"/>'s rows from <paramref name="first"/> to <paramref name="last"/> (the
    /// service accepted or refused them): one statement, so it commits as soon after the answer as it can.
    /// </summary>
    public void DeleteRange(string client, long first, long last)
    {
        using var delete = _connection.CreateCommand();
        delete.CommandText = "DELETE FROM events WHERE client = $client AND id BETWEEN $first AND $last";
        delete.Parameters.AddWithValue("$client", client);
        delete.Parameters.AddWithValue("$first", first);
        delete.Parameters.AddWithValue("$last", last);
        delete.ExecuteNonQuery();
    }

    /// <summary>
    /// Deletes every row and overwrites what they held, journal included: the player turned statistics off,
    /// and nothing of theirs may stay behind on the disk either.
    /// </summary>
    public void Empty()
    {
        Execute("PRAGMA secure_delete = ON");
        Execute("DELETE FROM events");
        Execute("DELETE FROM sessions");
        Execute("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <summary>Rows in the outbox.</summary>
    public long Count()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM events";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>Caps the file's size in pages, as a full disk would (tests only).</summary>
    internal void LimitPages(int pages) => Execute($"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)}");

    /// <inheritdoc />
    public void Dispose() => _connection.Dispose();

    private static Outbox OpenFile(string path, bool check, TimeProvider time, bool create = true)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Pooling = false,

            // How long a statement waits for another connection's lock before it fails.
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            var outbox = new Outbox(path, connection);
            outbox.Execute("PRAGMA journal_mode = WAL");

            // With WAL, NORMAL loses nothing to a killed process; only a power cut may cost the last commits.
            outbox.Execute("PRAGMA synchronous = NORMAL");

            // The writer and the senders take turns at the file. Left to itself, Microsoft.Data.Sqlite meets a
            // busy file by sleeping 150 ms; SQLite's own wait retries after a millisecond or two, so a sender's
            // delete after an accepted batch commits at once instead of leaving it to be sent again.
            outbox.Execute("PRAGMA busy_timeout = 2000");
            if (check)
            {
                outbox.QuickCheck();
            }

            outbox.Execute(Schema);
            outbox.NumberFromNow(time.GetUtcNow());
            return outbox;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A collector drops repeats by an event's id and install id. Ids never come back within one file; a fresh
    // file (one that replaced a damaged one) starts at the microseconds since 1970, past every id an earlier
    // file could have given, as no row is written in under a microsecond. Only a file that never held a row
    // is written to here: opening a used one must not wait for its lock.
    private void NumberFromNow(DateTimeOffset now)
    {
        using var used = _connection.CreateCommand();
        used.CommandText = "SELECT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'events') OR EXISTS (SELECT 1 FROM events)";
        if ((long)used.ExecuteScalar()! != 0)
        {
            return;
        }

        using var start = _connection.CreateCommand();
        start.CommandText = """
            INSERT INTO sqlite_sequence (name, seq) SELECT 'events', $start
            WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'events') AND NOT EXISTS (SELECT 1 FROM events)
            """;
        start.Parameters.AddWithValue("$start", (now - DateTimeOffset.UnixEpoch).Ticks / 10);
        start.ExecuteNonQuery();
    }

    private void QuickCheck()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        if (result != "ok")
        {
            throw new SqliteException($"quick_check found: {result}", 11);
        }
    }

    private int Trim(SqliteTransaction transaction)
    {
        using var count = _connection.CreateCommand();
        count.Transaction = transaction;
        count.CommandText = "SELECT COUNT(*) FROM events";
        var excess = (long)count.ExecuteScalar()! - MaxRows;
        if (excess <= 0)
        {
            return 0;
        }

        using var delete = _connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id LIMIT $excess)";
        delete.Parameters.AddWithValue("$excess", excess);
        return delete.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
