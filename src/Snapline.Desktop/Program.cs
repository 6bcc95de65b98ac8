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

        // A mistyped flag gets its error and a pointer to the help, not the whole help on stdout.
        foreach (var error in parsed.Errors)
        {
            Console.Error.WriteLine($"Snapline: {error.Message}");
        }

        Console.Error.WriteLine("Run 'Snapline --help' to list the options.");
        return UsageError;
    }
}
