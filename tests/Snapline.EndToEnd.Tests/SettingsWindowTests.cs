namespace Snapline.EndToEnd.Tests;

/// <summary>The settings panel in the real window: reached from the pause menu by keys and from the HUD's gear by the mouse.</summary>
public sealed class SettingsWindowTests
{
    // The gear's centre: (445, 705) on the 1080 × 1920 canvas, in the 540 × 960 window.
    [XdotoolTheory]
    [InlineData("pause menu, keys", new[] { "key", "--delay", "150", "Escape", "Down", "Return" })]
    // Back from Resume past Quit and Levels: a quick Shift-Tab whose Shift is let go before the frame reads its Tab still steps back.
    [InlineData("pause menu, shift-tab", new[] { "key", "Escape", "sleep", "0.15", "key", "shift+Tab", "sleep", "0.15", "key", "shift+Tab", "sleep", "0.15", "key", "shift+Tab", "sleep", "0.15", "key", "Return" })]
    [InlineData("gear, mouse", new[] { "mousemove", "--window", "WINDOW", "492", "127", "click", "1" })]
    public void The_panel_opens_and_its_first_control_takes_an_enter(string route, string[] open)
    {
        using var data = new TempFolder();
        using var screen = VirtualScreen.Start();
        screen.Run(DesktopProgram.StartInfo(["--data-dir", data.Path, "--no-reporting"]));
        var window = screen.WaitForWindow("Snapline", TimeSpan.FromSeconds(60));
        screen.XDoTool("windowfocus", window);
        Assert.True(WaitFor(() => File.Exists(data.File("prefs.json")), TimeSpan.FromSeconds(60)), "The game never wrote its store.");

        // The HUD slides in for a second of game time (longer on a slow virtual screen); then the panel's card flies in.
        Thread.Sleep(3000);
        screen.XDoTool([.. open.Select(a => a == "WINDOW" ? window : a)]);

        // The highlight starts on the volume's − once the card rests: Enter takes the volume down a step.
        // Until then an Enter finds nothing to press, so it is sent again until one is taken.
        var taken = false;
        for (var i = 0; i < 6 && !taken; i++)
        {
            screen.XDoTool("key", "Return");
            taken = WaitFor(() => data.Stored("EffectsVolume") is not null, TimeSpan.FromSeconds(1));
        }

        Assert.True(data.Stored("EffectsVolume") == 90, $"By the {route} the volume is at {data.Stored("EffectsVolume")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "its default"}.");
    }

    // The highlight on the gear, then the pause menu opened and closed: the key that closes it presses
    // nothing else. A fresh Enter opens the panel, and the next takes the volume down a step. Had the
    // closing key also pressed the gear, the fresh one would already lower the volume.
    [XdotoolTheory]
    [InlineData("Enter on Resume", "Return")]
    [InlineData("Esc", "Escape")]
    public void The_key_that_closes_the_pause_menu_does_not_also_press_the_highlighted_key(string route, string close)
    {
        using var data = new TempFolder();
        using var screen = VirtualScreen.Start();
        screen.Run(DesktopProgram.StartInfo(["--data-dir", data.Path, "--no-reporting"]));
        var window = screen.WaitForWindow("Snapline", TimeSpan.FromSeconds(60));
        screen.XDoTool("windowfocus", window);
        Assert.True(WaitFor(() => File.Exists(data.File("prefs.json")), TimeSpan.FromSeconds(60)), "The game never wrote its store.");
        Thread.Sleep(3000);

        // Level 1 offers its two pieces, then the gear (GO! is still away).
        screen.XDoTool("key", "--delay", "150", "Tab", "Tab", "Tab", "Escape", close);
        Thread.Sleep(2000);
        screen.XDoTool("key", "Return");
        Assert.False(WaitFor(() => data.Stored("EffectsVolume") is not null, TimeSpan.FromSeconds(3)), $"The {route} that closed the pause menu also opened the settings panel.");

        var taken = false;
        for (var i = 0; i < 6 && !taken; i++)
        {
            screen.XDoTool("key", "Return");
            taken = WaitFor(() => data.Stored("EffectsVolume") is not null, TimeSpan.FromSeconds(1));
        }

        Assert.True(data.Stored("EffectsVolume") == 90, $"After the pause the volume is at {data.Stored("EffectsVolume")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "its default"}: the gear was not highlighted or its panel took no Enter.");
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }
}
