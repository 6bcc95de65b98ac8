using System.Text.Encodings.Web;
using System.Text.Json;

namespace Snapline.Reporting.Store;

/// <summary>Prints the outbox as JSON lines, one per row, oldest first: what would be sent.</summary>
public static class OutboxPrinter
{
    private static readonly JsonWriterOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes every row of the outbox in <paramref name="folder"/> to <paramref name="output"/>; nothing when there is none.</summary>
    /// <returns>The number of rows printed.</returns>
    public static int Print(string folder, TextWriter output)
    {
        using var outbox = Outbox.OpenExisting(folder);
        if (outbox is null)
        {
            return 0;
        }

        var rows = outbox.Read(client: null);
        foreach (var row in rows)
        {
            output.WriteLine(Line(row));
        }

        return rows.Count;
    }

    /// <summary>One row as a JSON object on one line.</summary>
    public static string Line(OutboxRow row)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, _options))
        {
            json.WriteStartObject();
            json.WriteNumber("id", row.Id);
            json.WriteString("time", row.TimeUtc.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("client", row.Client);
            json.WriteString("operation", row.Operation);
            WriteOptional(json, "name", row.Name);
            if (row.ValueToSum is { } value)
            {
                json.WriteNumber("value_to_sum", value);
            }

            if (row.Parameters is not null)
            {
                WriteParameters(json, row.Parameters);
            }

            WriteOptional(json, "status", row.Status);
            WriteOptional(json, "progression", row.Progression);
            json.WriteString("session_id", row.SessionId);
            json.WriteNumber("session_number", row.SessionNumber);
            json.WriteString("install_id", row.InstallId);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // A row written by this game holds a JSON object; anything else is shown as the text it is.
    private static void WriteParameters(Utf8JsonWriter json, string parameters)
    {
        try
        {
            using var parsed = JsonDocument.Parse(parameters);
            json.WritePropertyName("parameters");
            parsed.RootElement.WriteTo(json);
        }
        catch (JsonException)
        {
            json.WriteString("parameters", parameters);
        }
    }

    private static void WriteOptional(Utf8JsonWriter json, string name, string? value)
    {
        if (value is not null)
        {
            json.WriteString(name, value);
        }
    }
}
