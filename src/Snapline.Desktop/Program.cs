namespace Snapline.Desktop;

/// <summary>The desktop program: parses the command line and plays the game in a window (or headless).</summary>
public static class Program
{
    public static int Main(string[] args) => PlayCommand.Create().Parse(args).Invoke();
}
