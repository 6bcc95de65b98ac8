namespace Snapline.Desktop.Logging;

/// <summary>
/// A line for the console, which may be a file on a full disk (or closed at exit): it costs the line, never
/// the run or its exit code.
/// </summary>
internal static class ConsoleLine
{
    public static void Write(TextWriter console, string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }
}
