using System.Globalization;
using System.Text;

namespace Snapline.Engine.Logging;

/// <summary>
/// The crash reports of a data folder: one text file per crash, named by its UTC time and process, the
/// newest <see cref="Kept"/> kept. Its head is one "Key: value" line per fact, then a blank line and the
/// exception. A report never holds a secret of the game's settings, nor the player's home folder or name.
/// </summary>
public static class CrashReports
{
    /// <summary>How many reports a folder keeps; older ones are removed when a new one is written.</summary>
    public const int Kept = 5;

    private const string Redacted = "[redacted]";

    /// <summary>
    /// Writes a report of <paramref name="error"/> into <paramref name="folder"/> and prunes the old ones;
    /// <paramref name="replayPath"/>, when given, is named first so a bug report can carry the run.
    /// <paramref name="facts"/> follow, one line each, in their order. Every text of <paramref name="secrets"/>
    /// is blanked out, the home folder becomes <c>~</c> and the user's name <c>[user]</c>. Returns the report's
    /// path, or null when the folder takes no file: a crash must not end in a second one.
    /// </summary>
    public static string? Write(
        string folder,
        Exception error,
        DateTime utcNow,
        string? replayPath = null,
        IEnumerable<string>? secrets = null,
        IEnumerable<KeyValuePair<string, string>>? facts = null,
        PersonalPaths? personal = null)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"crash-{stamp}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.txt");
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"Snapline {GameBuild.Version}{Environment.NewLine}");
        if (replayPath is not null)
        {
            head.Append(CultureInfo.InvariantCulture, $"Replay of this run: {OneLine(replayPath)}{Environment.NewLine}");
        }

        foreach (var (key, value) in facts ?? [])
        {
            head.Append(CultureInfo.InvariantCulture, $"{OneLine(key)}: {OneLine(value)}{Environment.NewLine}");
        }

        var text = head + Environment.NewLine + error;
        foreach (var secret in secrets ?? [])
        {
            if (secret.Length > 0)
            {
                text = text.Replace(secret, Redacted, StringComparison.Ordinal);
            }
        }

        text = (personal ?? PersonalPaths.OfThisUser()).Scrub(text);

        try
        {
            File.WriteAllText(path, text);
            Prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves an empty report behind, which says less than none.
            try
            {
                File.Delete(path);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to tidy.
            }

            return null;
        }
    }

    // A fact that spanned lines would read as two fields to whoever parses the head.
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    // Names sort by time, so the oldest come first.
    private static void Prune(string folder)
    {
        var reports = Directory.GetFiles(folder, "crash-*.txt").Order(StringComparer.Ordinal).ToList();
        foreach (var old in reports.Take(reports.Count - Kept))
        {
            File.Delete(old);
        }
    }
}
