/*
 * Checks that LogLine.Cut hands back a line of up to 4096 UTF-8 bytes as the same string, and
 * shortens a longer one to 4032 bytes of text plus a note of the bytes cut.
 */
using System.Text;
using Snapline.Engine.Logging;

namespace Snapline.Engine.Tests.Logging;

public sealed class LogLineTests
{
    [Theory]
    [InlineData("x", 4096, 0)]
    [InlineData("x", 4097, 4097 - 4032)]
    [InlineData("é", 200_000, (2 * 200_000) - 4032)]
    [InlineData("😀", 5_000, (4 * 5_000) - 4032)]
    public void A_line_past_4_KiB_is_cut_with_a_note_of_the_bytes_cut(string unit, int repeat, int cutBytes)
    {
        var line = new StringBuilder().Insert(0, unit, repeat).ToString();

        var logged = LogLine.Cut(line);

        Assert.True(Encoding.UTF8.GetByteCount(logged) <= LogLine.MaxBytes, $"{Encoding.UTF8.GetByteCount(logged)} bytes logged");
        if (cutBytes == 0)
        {
            Assert.Same(line, logged);
            return;
        }

        Assert.EndsWith($" … [line cut: {cutBytes} more bytes]", logged, StringComparison.Ordinal);
        Assert.StartsWith(logged[..^$" … [line cut: {cutBytes} more bytes]".Length], line, StringComparison.Ordinal);
        // The character just before the note is the last one kept; a high surrogate there would
        // have lost its low half.
        Assert.False(char.IsHighSurrogate(logged[^($" … [line cut: {cutBytes} more bytes]".Length + 1)]), "a surrogate pair was split");
    }
}
