namespace Snapline.Desktop.Logging;

/// <summary>A line for the console that may be a file on a full disk: it costs the line, never the run or its exit code.</summary>
internal static class ConsoleLine
{
    public static void Write(TextWriter console, string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }
}
