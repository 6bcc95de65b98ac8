/*
 * Checks how a crash report's text is reduced to a short message fit to send, and how a report's
 * file name is parsed into its time and process id.
 */
using Snapline.Reporting.Sessions;

namespace Snapline.Reporting.Tests.Sessions;

/// <summary>What of a crash report may go out in an error event.</summary>
public sealed class CrashMessageTests
{
    /// <summary>
    /// Handed to FromReport as a known secret. The other key in the same case is not in that list
    /// and must be blanked all the same.
    /// </summary>
    private const string Secret = "s3cr3t-game-key";

    /// <summary>
    /// The header lines before the exception are skipped, the namespace is dropped from the type,
    /// and the stack trace and inner exceptions are left out. A type without a message stands
    /// alone, a control character becomes a space, and a report naming no exception gets a fixed
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Snapline 0.1.0\n\nSystem.InvalidOperationException: Sequence contains no elements\n   at Snapline.Game.X() in /home/ann/src/X.cs:line 3", "InvalidOperationException: Sequence contains no elements")]
    [InlineData("Snapline 0.1.0\nReplay of this run: /home/ann/.local/share/snapline/replays/a.snapreplay\nLevel: 3\nInput: keys\n\nSystem.IO.IOException: Could not find file '/home/ann/.local/share/snapline/prefs.json'.", "IOException: Could not find file '[path]'.")]
    [InlineData("Snapline 0.1.0\n\nSystem.UnauthorizedAccessException: Access to the path 'C:\\Users\\ann\\AppData\\snapline' is denied.", "UnauthorizedAccessException: Access to the path '[path]' is denied.")]
    [InlineData("Snapline 0.1.0\n\nSystem.Exception: key s3cr3t-game-key and K3YK3YK3YK3YK3YK3YK3YK3YK3YK3Y01 leaked", "Exception: key [redacted] and [redacted] leaked")]
    [InlineData("Snapline 0.1.0\n\nSnapline.Game.Levels.Format.LevelFormatException\n   at somewhere", "LevelFormatException")]
    [InlineData("Snapline 0.1.0\n\nSystem.AggregateException: One or more errors occurred. (boom)\n ---> System.Exception: boom", "AggregateException: One or more errors occurred. (boom)")]
    [InlineData("System.OutOfMemoryException: Insufficient memory\u001b[2J to continue", "OutOfMemoryException: Insufficient memory [2J to continue")]
    [InlineData("Snapline 0.1.0\n\nnothing that names an exception", "a crash whose report names no exception")]
    public void The_message_is_the_type_and_first_line_without_paths_secrets_or_keys(string report, string message)
        => Assert.Equal(message, CrashMessage.FromReport(report, [Secret], userName: "ann"));

    [Fact]
    public void A_long_message_is_cut_and_the_users_name_blanked_out()
    {
        // The name is given as "ann" but written "Ann", so the match must ignore case. The
        // thousand letters push the text past MaxLength.
        var message = CrashMessage.FromReport("\nSystem.Exception: Ann's " + new string('x', 1000), [], userName: "ann");
        Assert.Equal(CrashMessage.MaxLength, message.Length);
        Assert.StartsWith("Exception: [user]'s xxx", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The whole name must match: a trailing .bak, a date without its time and a month 13 are each
    /// refused, and the process id is then 0.
    /// </summary>
    [Theory]
    [InlineData("crash-20261224T180003.250Z-4242.txt", true, 4242)]
    [InlineData("crash-20261224T180003.250Z-4242.txt.bak", false, 0)]
    [InlineData("crash-2026-4242.txt", false, 0)]
    [InlineData("crash-20261324T180003.250Z-4242.txt", false, 0)]
    public void A_reports_name_gives_its_time_and_process(string name, bool valid, int processId)
    {
        Assert.Equal(valid, CrashMessage.TryParseName(name, out var at, out var pid));
        Assert.Equal(processId, pid);
        if (valid)
        {
            // The Z in the name means UTC, and the milliseconds are kept: 180003.250 is
            // 18:00:03.250.
            Assert.Equal(new DateTimeOffset(2026, 12, 24, 18, 0, 3, 250, TimeSpan.Zero), at);
        }
    }
}
