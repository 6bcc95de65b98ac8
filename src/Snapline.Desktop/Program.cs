namespace Snapline.Desktop;

/// <summary>The desktop program: parses the command line and plays the game in a window (or headless).</summary>
public static class Program
{
    private const int UsageError = 64;

    public static int Main(string[] args)
    {
        var parsed = PlayCommand.Create().Parse(args);
        if (parsed.Errors.Count == 0)
        {
            return parsed.Invoke();
        }

        // A mistyped flag gets one line: its error and a pointer to the help, not the whole help on stdout.
        foreach (var message in parsed.Errors.Select(e => e.Message).Distinct(StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"Snapline: {message} Run 'Snapline --help' for the options.");
        }

        return UsageError;
    }
}
