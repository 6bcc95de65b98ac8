using System.Globalization;
using System.Text;

namespace Snapline.Engine.Logging;

/// <summary>
/// Text from outside the game (a file's contents, a file name) made safe to print inside one line: a
/// line break or an escape sequence of a terminal would split the line or repaint the console.
/// </summary>
public static class OneLine
{
    /// <summary>
    /// <paramref name="text"/> with control characters written as <c>\n</c>, <c>\t</c>, <c>\r</c> or
    /// <c>\u001b</c>, and a surrogate without its partner as <c>\ud800</c>; any other text is returned as it is.
    /// </summary>
    public static string Escape(string text)
    {
        if (!NeedsEscape(text))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
                continue;
            }

            _ = c switch
            {
                '\n' => builder.Append("\\n"),
                '\r' => builder.Append("\\r"),
                '\t' => builder.Append("\\t"),
                _ when char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' => builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => builder.Append(c),
            };
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                return true;
            }
        }

        return false;
    }
}
