using System.Globalization;
using System.Text.RegularExpressions;

namespace Snapline.Reporting.Sessions;

/// <summary>
/// What of a crash report may leave the machine: the exception's type and the first line of its message,
/// without paths, the user's name, the settings' secrets or anything shaped like a key.
/// </summary>
public static partial class CrashMessage
{
    /// <summary>The longest message an error event carries.</summary>
    public const int MaxLength = 300;

    private const string Unreadable = "a crash whose report names no exception";

    /// <summary>
    /// Reads a report's name, <c>crash-yyyyMMddTHHmmss.fffZ-PID.txt</c>: when it was written and by which process.
    /// </summary>
    public static bool TryParseName(string fileName, out DateTimeOffset writtenAt, out int processId)
    {
        writtenAt = default;
        processId = 0;
        var match = NamePattern().Match(fileName);
        return match.Success
            && DateTimeOffset.TryParseExact(match.Groups["time"].Value, "yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out writtenAt)
            && int.TryParse(match.Groups["pid"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out processId);
    }

    /// <summary>
    /// "Type: first line of the message" from a report's text: the exception follows the report's head, after
    /// its first blank line. <paramref name="secrets"/> and <paramref name="userName"/> are blanked out.
    /// </summary>
    public static string FromReport(string report, IEnumerable<string> secrets, string? userName = null)
    {
        var lines = report.ReplaceLineEndings("\n").Split('\n');
        var blank = Array.FindIndex(lines, l => l.Trim().Length == 0);
        var header = lines.Skip(blank + 1).Select(l => ExceptionLine().Match(l.Trim())).FirstOrDefault(m => m.Success)
            ?? lines.Select(l => ExceptionLine().Match(l.Trim())).FirstOrDefault(m => m.Success);
        if (header is null)
        {
            return Unreadable;
        }

        var type = header.Groups["type"].Value;
        type = type[(type.LastIndexOf('.') + 1)..];
        var message = header.Groups["message"].Success ? type + ": " + header.Groups["message"].Value.Trim() : type;
        return Scrub(message, secrets, userName);
    }

    /// <summary>A text without the things a message must not carry, on one line and at most <see cref="MaxLength"/> long.</summary>
    public static string Scrub(string text, IEnumerable<string> secrets, string? userName = null)
    {
        foreach (var secret in secrets)
        {
            if (secret.Length > 0)
            {
                text = text.Replace(secret, "[redacted]", StringComparison.Ordinal);
            }
        }

        text = PathPattern().Replace(text, "[path]");
        text = KeyPattern().Replace(text, "[redacted]");
        if (userName is { Length: >= 3 })
        {
            text = text.Replace(userName, "[user]", StringComparison.OrdinalIgnoreCase);
        }

        text = ControlPattern().Replace(text, " ").Trim();
        return text.Length <= MaxLength ? text : text[..(MaxLength - 1)] + "…";
    }

    [GeneratedRegex(@"^crash-(?<time>\d{8}T\d{6}\.\d{3}Z)-(?<pid>\d{1,10})\.txt$")]
    private static partial Regex NamePattern();

    [GeneratedRegex(@"^(?<type>(?:[A-Za-z_][\w`]*\.)*[\w`]*(?:Exception|Error))(?:: (?<message>.*))?$")]
    private static partial Regex ExceptionLine();

    // An absolute path (Unix, home, Windows drive or share) or a file URL, up to the next space or quote.
    [GeneratedRegex(@"(?:file:/+|(?<![\w.\]])~?/|\b[A-Za-z]:[\\/]|\\\\)[^\s'""<>|]*")]
    private static partial Regex PathPattern();

    // Long runs that mix letters and digits: the attribution key's shape, secret keys, tokens (not a type's name).
    [GeneratedRegex(@"\b(?=[A-Za-z+_=-]*[0-9])(?=[0-9+_=-]*[A-Za-z])[A-Za-z0-9+_=-]{20,}\b")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"[\p{Cc}]+")]
    private static partial Regex ControlPattern();
}
