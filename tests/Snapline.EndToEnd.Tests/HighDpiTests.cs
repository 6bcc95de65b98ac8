using System.Globalization;

namespace Snapline.EndToEnd.Tests;

/// <summary>The window on a screen whose scale X11 gives through <c>Xft.dpi</c>, as desktops set it for 125 %, 150 % and 200 %.</summary>
public sealed class HighDpiTests
{
    // The sound switch's centre in the 540 × 960 window: (-445, 850) on the 1080 × 1920 canvas.
    private const int SwitchX = 48;
    private const int SwitchY = 55;

    [HighDpiTheory]
    [InlineData(96, 540, 960)]
    [InlineData(120, 675, 1200)]
    [InlineData(144, 810, 1440)]
    [InlineData(192, 1080, 1920)]
    public void The_first_window_opens_in_the_screens_pixels_and_a_click_lands_on_what_is_drawn_under_it(int dpi, int width, int height)
    {
        using var data = new TempFolder();
        // No reset when the last client leaves: a reset would drop the resources set below.
        using var screen = VirtualScreen.Start("-noreset -screen 0 2560x2048x24");
        SetDpi(screen, data, dpi);
        screen.Run(DesktopProgram.StartInfo(["--data-dir", data.Path]));
        var window = screen.WaitForWindow("Snapline", TimeSpan.FromSeconds(60));

        var size = WaitForSize(screen, window, (width, height));
        Assert.Equal((width, height), size);

        // Where the switch is drawn at this size; a held press, retried until the game is up and the switch has slid in.
        var x = (SwitchX * width / 540).ToString(CultureInfo.InvariantCulture);
        var y = (SwitchY * height / 960).ToString(CultureInfo.InvariantCulture);
        screen.XDoTool("mousemove", "--window", window, x, y, "windowfocus", window);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        int? before;
        while ((before = data.Stored("Sound")) is null)
        {
            Assert.True(DateTime.UtcNow < until, "No store was written.");
            Thread.Sleep(50);
        }

        while (data.Stored("Sound") == before)
        {
            Assert.True(DateTime.UtcNow < until, $"A press at ({x}, {y}) in the {width} x {height} window never flipped the sound switch at {dpi} dpi.");
            screen.XDoTool("mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Thread.Sleep(500);
        }
    }

    // Raylib's own screen capture multiplies by the DPI scale: at 2 it read past the framebuffer and wrote a black picture.
    [HighDpiTheory]
    [InlineData(144, 810, 1440)]
    [InlineData(192, 1080, 1920)]
    public void A_screenshot_on_a_scaled_screen_holds_the_whole_drawn_level(int dpi, int width, int height)
    {
        using var data = new TempFolder();
        using var screen = VirtualScreen.Start("-noreset -screen 0 2560x2048x24");
        SetDpi(screen, data, dpi);
        var shot = data.File("shot.png");

        var game = screen.Run(DesktopProgram.StartInfo(["--data-dir", data.Path, "--fixed-dt", "--frames", "60", "--screenshot", shot]));
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)) && game.ExitCode == 0, "the game did not end well");

        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
            {
                colours.Add(image[x, y] & 0xF0F0F000);
            }
        }

        Assert.True(colours.Count >= 40, $"The screenshot looks blank: {colours.Count} distinct colours.");
    }

    private static void SetDpi(VirtualScreen screen, TempFolder data, int dpi)
    {
        var resources = data.File("resources");
        File.WriteAllText(resources, $"Xft.dpi: {dpi}\n");
        screen.Command("xrdb", "-nocpp", "-merge", resources);
        Assert.Contains($"Xft.dpi:\t{dpi}", screen.Command("xrdb", "-query"), StringComparison.Ordinal);
    }

    // The window takes its scaled size a frame or two after it shows.
    private static (int Width, int Height) WaitForSize(VirtualScreen screen, string window, (int, int) expected)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var shell = screen.XDoTool("getwindowgeometry", "--shell", window).Split('\n');
            var size = (Value(shell, "WIDTH"), Value(shell, "HEIGHT"));
            if (size == expected || DateTime.UtcNow > until)
            {
                return size;
            }

            Thread.Sleep(100);
        }
    }

    private static int Value(string[] lines, string key)
        => int.Parse(lines.Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
}
