using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Snapline.Engine;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// The GameAnalytics Collection API v2 as this game speaks it: the init body, events as a JSON array with the
/// default annotations, gzip, and the signature of the exact bytes sent.
/// </summary>
public static class GameAnalyticsWire
{
    /// <summary>The sdk_version the REST API expects of a client of its own.</summary>
    public const string SdkVersion = "rest api v2";

    /// <summary>The platform name of this machine, in the API's spelling.</summary>
    public static string Platform { get; } = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "mac_osx" : "linux";

    /// <summary>"platform major.minor[.build]" of this machine.</summary>
    public static string OsVersion { get; } = Platform + " " + Version(Environment.OSVersion.Version);

    /// <summary>base64 of HMAC-SHA256 of <paramref name="body"/>, keyed with <paramref name="secretKey"/>: the Authorization header.</summary>
    public static string Sign(byte[] body, string secretKey)
        => Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretKey), body));

    /// <summary>Gzips <paramref name="json"/>.</summary>
    public static byte[] Gzip(byte[] json)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(json);
        }

        return buffer.ToArray();
    }

    /// <summary>The init request's body.</summary>
    public static byte[] InitBody()
        => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["platform"] = Platform, ["os_version"] = OsVersion, ["sdk_version"] = SdkVersion }, ReportingJson.Default.DictionaryStringString);

    /// <summary>
    /// The events request's JSON array: an initialisation or a later session start opens a session (category
    /// "user"), a progression event becomes category "progression" with event_id "Status:progression", and the
    /// session end, error and resource rows their own categories. Every client_ts is the row's time
    /// moved by <paramref name="clockOffsetSeconds"/>, the service's clock minus this machine's.
    /// </summary>
    public static byte[] Events(IReadOnlyList<OutboxRow> rows, long clockOffsetSeconds = 0)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var row in rows)
            {
                json.WriteStartObject();
                WriteEvent(json, row);
                WriteAnnotations(json, row, clockOffsetSeconds);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return buffer.ToArray();
    }

    private static void WriteEvent(Utf8JsonWriter json, OutboxRow row)
    {
        switch (row.Operation)
        {
            case OutboxOperations.Progression:
                json.WriteString("category", "progression");
                json.WriteString("event_id", row.Status + ":" + row.Progression);
                break;
            case OutboxOperations.SessionEnd:
                json.WriteString("category", "session_end");
                json.WriteNumber("length", (long)(row.ValueToSum ?? 0));
                break;
            case OutboxOperations.Error:
                json.WriteString("category", "error");
                json.WriteString("severity", row.Status);
                json.WriteString("message", row.Name);
                break;
            case OutboxOperations.Resource:
                json.WriteString("category", "resource");
                json.WriteString("event_id", row.Name);
                json.WriteNumber("amount", row.ValueToSum ?? 0);
                break;
            default:
                json.WriteString("category", "user");
                break;
        }
    }

    private static void WriteAnnotations(Utf8JsonWriter json, OutboxRow row, long clockOffsetSeconds)
    {
        json.WriteNumber("v", 2);
        json.WriteString("user_id", row.InstallId);
        json.WriteNumber("client_ts", row.TimeUtc.ToUnixTimeSeconds() + clockOffsetSeconds);
        json.WriteString("sdk_version", SdkVersion);
        json.WriteString("os_version", OsVersion);
        json.WriteString("build", GameBuild.Version);
        json.WriteString("manufacturer", "unknown");
        json.WriteString("device", "unknown");
        json.WriteString("platform", Platform);
        json.WriteString("session_id", row.SessionId);
        json.WriteNumber("session_num", row.SessionNumber);
        if (Dimension01(row) is { } dimension)
        {
            json.WriteString("custom_01", dimension);
        }
    }

    // The recorder keeps the dimension in the row's parameters; a row of another shape has none.
    private static string? Dimension01(OutboxRow row)
    {
        if (row.Parameters is null)
        {
            return null;
        }

        try
        {
            using var parameters = JsonDocument.Parse(row.Parameters);
            return parameters.RootElement.ValueKind == JsonValueKind.Object
                && parameters.RootElement.TryGetProperty("custom_01", out var value)
                && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Version(Version v)
    {
        var text = v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture);
        return v.Build >= 0 ? text + "." + v.Build.ToString(CultureInfo.InvariantCulture) : text;
    }
}
