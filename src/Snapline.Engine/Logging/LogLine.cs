using System.Globalization;
using System.Text;

namespace Snapline.Engine.Logging;

/// <summary>Keeps one log line to a size a log file and a console can take.</summary>
public static class LogLine
{
    /// <summary>A longer line is cut to at most this many bytes of UTF-8, the note included.</summary>
    public const int MaxBytes = 4 * 1024;

    private const int NoteRoom = 64;

    /// <summary>The line itself when it fits in <see cref="MaxBytes"/>, else its start and a note of how many bytes were cut.</summary>
    public static string Cut(string line)
    {
        if (line.Length <= MaxBytes / 4 || Encoding.UTF8.GetByteCount(line) <= MaxBytes)
        {
            return line;
        }

        var budget = MaxBytes - NoteRoom;
        var kept = 0;
        var bytes = 0;
        while (kept < line.Length)
        {
            // Never split a surrogate pair.
            var width = char.IsHighSurrogate(line[kept]) && kept + 1 < line.Length ? 2 : 1;
            var size = Encoding.UTF8.GetByteCount(line.AsSpan(kept, width));
            if (bytes + size > budget)
            {
                break;
            }

            bytes += size;
            kept += width;
        }

        var cut = Encoding.UTF8.GetByteCount(line.AsSpan(kept));
        return string.Create(CultureInfo.InvariantCulture, $"{line[..kept]} … [line cut: {cut} more bytes]");
    }
}
