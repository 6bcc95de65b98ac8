/*
 * Checks the text of a crash report by writing one to a temporary folder and reading it back. The
 * Write helper passes fixed personal paths, so the expected redactions don't depend on the account
 * running the tests. Head then parses the top of the report into a dictionary and fails on a line
 * that isn't a key and a value, which makes it a format check as well as a reader.
 */
using Snapline.Desktop.Hosting;
using Snapline.Engine;
using Snapline.Engine.Logging;

namespace Snapline.Desktop.Tests.Hosting;

public sealed class CrashReportTests : IDisposable
{
    private const string Home = "/home/alice";
    private static readonly PersonalPaths _alice = new(Home, "alice");
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case writes into its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The null level covers a crash before a level is loaded, where the line must still be present
    /// with words in place of a number.
    /// </summary>
    [Theory]
    [InlineData(3, "gamepad (Xbox Wireless Controller)", "3")]
    [InlineData(null, "none yet", "none loaded")]
    public void A_report_head_is_one_key_value_line_per_fact_then_the_exception(int? level, string input, string levelText)
    {
        var facts = new CrashFacts { GlRenderer = "llvmpipe (LLVM 15.0.6, 256 bits), Mesa, OpenGL 4.5", Input = input };
        var error = Thrown(new InvalidOperationException("the lift broke"));

        // The replay path lies under the home folder, so this also shows that the replay line is
        // shortened to a tilde.
        var text = Write(error, facts.Lines(level), $"{Home}/.local/share/snapline/replays/run.snapreplay");

        var head = Head(text);
        Assert.Equal(GameBuild.Version, head["Version"]);
        Assert.Contains(head["OS"], new[] { "Linux", "Windows", "macOS" });
        Assert.False(string.IsNullOrWhiteSpace(head["OS version"]), "no OS version");
        Assert.Equal(facts.GlRenderer, head["GL renderer"]);
        Assert.Equal(levelText, head["Level"]);
        Assert.Equal(input, head["Input"]);
        Assert.Equal("~/.local/share/snapline/replays/run.snapreplay", head["Replay of this run"]);
        // Skips two characters of the blank line. That is all of it where a newline is one
        // character; where it is two, a newline is left over and TrimStart below removes it.
        var rest = text[(text.IndexOf(Environment.NewLine + Environment.NewLine, StringComparison.Ordinal) + 2)..];
        Assert.StartsWith("System.InvalidOperationException: the lift broke", rest.TrimStart(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The home folder becomes a tilde, and the user's name elsewhere becomes [user], but only as a
    /// whole word: "malice" and "totally" keep their letters, while a hyphen ends a word.
    /// </summary>
    [Theory]
    [InlineData("Could not find file '/home/alice/.local/share/snapline/levels/3.json'.", "Could not find file '~/.local/share/snapline/levels/3.json'.")]
    [InlineData("C:\\Users\\alice\\AppData\\Roaming\\Snapline is read-only", "~\\AppData\\Roaming\\Snapline is read-only")]
    [InlineData("owner alice may not write", "owner [user] may not write")]
    [InlineData("the malice of totally alice-made levels", "the malice of totally [user]-made levels")]
    public void A_report_names_neither_the_home_folder_nor_the_user(string message, string expected)
    {
        var windows = new PersonalPaths("C:\\Users\\alice", "alice");
        // The paths are picked by the message's prefix, so the Windows case runs on every
        // platform.
        var text = File.ReadAllText(CrashReports.Write(_folder, new IOException(message), DateTime.UtcNow, facts: [new("Input", "mouse")], personal: message.StartsWith("C:", StringComparison.Ordinal) ? windows : _alice)!);

        Assert.Contains(expected, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Were the line break kept, "lines" would stand alone without a colon and Head would fail on
    /// it.
    /// </summary>
    [Fact]
    public void A_fact_over_several_lines_stays_on_its_own()
    {
        var text = Write(new InvalidOperationException("x"), [new("GL renderer", "two\nlines"), new("Level", "1")], null);

        var head = Head(text);
        Assert.Equal("two lines", head["GL renderer"]);
        Assert.Equal("1", head["Level"]);
    }

    /// <summary>
    /// Throwing and catching gives the exception a stack trace, as a real crash would have.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    // The lines before the first blank one, past the title, as a reader of the report parses them.
    private static Dictionary<string, string> Head(string text)
    {
        var lines = text.Split(Environment.NewLine);
        Assert.StartsWith("Snapline ", lines[0], StringComparison.Ordinal);
        var head = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1).TakeWhile(l => l.Length > 0))
        {
            // Splits at the first colon and space, so a value may contain more of them. A line
            // that starts with the separator has no key and fails.
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            Assert.True(colon > 0, $"not a Key: value line: {line}");
            // Add throws on a repeated key, so each fact may appear only once.
            head.Add(line[..colon], line[(colon + 2)..]);
        }

        return head;
    }

    private string Write(Exception error, IEnumerable<KeyValuePair<string, string>> facts, string? replay)
        => File.ReadAllText(CrashReports.Write(_folder, error, DateTime.UtcNow, replay, facts: facts, personal: _alice)!);
}
