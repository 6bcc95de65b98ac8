using Snapline.Engine.Hosting;
using Snapline.Game.Content;

namespace Snapline.Desktop;

/// <summary>The desktop program; until the window lands it runs the game loop headless for a few frames.</summary>
public static class Program
{
    public static int Main()
    {
        var host = new HeadlessHost();
        GameContent.Boot(host.Platform);
        host.Step(120);
        foreach (var line in host.Log.Lines)
        {
            Console.WriteLine(line);
        }

        return 0;
    }
}
