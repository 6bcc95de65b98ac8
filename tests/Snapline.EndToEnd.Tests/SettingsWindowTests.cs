namespace Snapline.EndToEnd.Tests;

/// <summary>The settings panel in the real window: reached from the pause menu by keys and from the HUD's gear by the mouse.</summary>
public sealed class SettingsWindowTests
{
    // The gear's centre: (445, 705) on the 1080 × 1920 canvas, in the 540 × 960 window.
    [XdotoolTheory]
    // Taps half a second apart: two taps of one key that a slow frame reads together count as one.
    [InlineData("pause menu, keys", new[] { "key", "--delay", "500", "Escape", "Down", "Return" })]
    // Back from Resume past Quit and Levels: a quick Shift-Tab whose Shift is let go before the frame reads its Tab still steps back.
    [InlineData("pause menu, shift-tab", new[] { "key", "Escape", "sleep", "0.5", "key", "shift+Tab", "sleep", "0.5", "key", "shift+Tab", "sleep", "0.5", "key", "shift+Tab", "sleep", "0.5", "key", "Return" })]
    [InlineData("gear, mouse", new[] { "mousemove", "--window", "WINDOW", "492", "127", "click", "1" })]
    public void The_panel_opens_and_its_first_control_takes_an_enter(string route, string[] open)
    {
        using var data = new TempFolder();
        using var screen = VirtualScreen.Start();
        screen.Run(DesktopProgram.StartInfo(["--data-dir", data.Path, "--no-reporting"]));
        var window = screen.WaitForWindow("Snapline", TimeSpan.FromSeconds(60));

        // The HUD slides in for a second of game time, longer on a busy machine: the sound switch tells when it is in.
        _ = SoundSwitch.PressUntilItAnswers(screen, window, data);
        screen.XDoTool([.. open.Select(a => a == "WINDOW" ? window : a)]);

        // The highlight starts on the volume's − once the panel's card rests: Enter takes the volume down a step.
        PressEnterUntilTaken(screen, data);

        Assert.True(data.Stored("EffectsVolume") == 90, $"By the {route} the volume is at {data.Stored("EffectsVolume")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "its default"}.\n{data.Log()}");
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
        _ = SoundSwitch.PressUntilItAnswers(screen, window, data);

        // Level 1 offers its two pieces, then the gear (GO! is still away).
        screen.XDoTool("key", "--delay", "500", "Tab", "Tab", "Tab", "Escape", close);
        Thread.Sleep(2000);
        screen.XDoTool("key", "Return");
        Assert.False(WaitFor(() => data.Stored("EffectsVolume") is not null, TimeSpan.FromSeconds(3)), $"The {route} that closed the pause menu also opened the settings panel.");

        PressEnterUntilTaken(screen, data);

        Assert.True(data.Stored("EffectsVolume") == 90, $"After the pause the volume is at {data.Stored("EffectsVolume")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "its default"}: the gear was not highlighted or its panel took no Enter.\n{data.Log()}");
    }

    // Until the card rests an Enter finds nothing to press, so it is sent again until one is taken. Each gets
    // a few seconds, as a busy machine answers late: one answered after the next was sent would count twice.
    private static void PressEnterUntilTaken(VirtualScreen screen, TempFolder data)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        do
        {
            screen.XDoTool("key", "Return");
        }
        while (!WaitFor(() => data.Stored("EffectsVolume") is not null, TimeSpan.FromSeconds(3)) && DateTime.UtcNow < until);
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
