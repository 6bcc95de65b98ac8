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
    /// The events request's JSON array: an initialisation opens a session (category "user"), a progression
    /// event becomes category "progression" with event_id "Status:progression".
    /// </summary>
    public static byte[] Events(IReadOnlyList<OutboxRow> rows)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var row in rows)
            {
                json.WriteStartObject();
                if (row.Operation == OutboxOperations.Progression)
                {
                    json.WriteString("category", "progression");
                    json.WriteString("event_id", row.Status + ":" + row.Progression);
                }
                else
                {
                    json.WriteString("category", "user");
                }

                WriteAnnotations(json, row);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return buffer.ToArray();
    }

    private static void WriteAnnotations(Utf8JsonWriter json, OutboxRow row)
    {
        json.WriteNumber("v", 2);
        json.WriteString("user_id", row.InstallId);
        json.WriteNumber("client_ts", row.TimeUtc.ToUnixTimeSeconds());
        json.WriteString("sdk_version", SdkVersion);
        json.WriteString("os_version", OsVersion);
        json.WriteString("build", GameBuild.Version);
        json.WriteString("manufacturer", "unknown");
        json.WriteString("device", "unknown");
        json.WriteString("platform", Platform);
        json.WriteString("session_id", row.SessionId);
        json.WriteNumber("session_num", row.SessionNumber);
    }

    private static string Version(Version v)
    {
        var text = v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture);
        return v.Build >= 0 ? text + "." + v.Build.ToString(CultureInfo.InvariantCulture) : text;
    }
}
