using System.Globalization;

namespace Snapline.EndToEnd.Tests;

/// <summary>The real window on a virtual screen: it opens, plays, draws a lit scene and quits cleanly.</summary>
public sealed class WindowTests
{
    [XvfbFact]
    public void Plays_frames_and_leaves_a_screenshot_of_the_lit_level_and_the_progress()
    {
        using var data = new TempFolder();
        var screenshot = data.File("shot.png");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--fixed-dt", "--frames", "240", "--screenshot", screenshot], onVirtualScreen: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level = 1", run.Stdout);
        Assert.True(File.Exists(data.File("prefs.json")), "prefs.json was not written.\n" + run);
        Assert.Contains("Level = 1", File.ReadAllText(data.File("snapline.log")));

        var image = PngImage.Read(screenshot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                // Four bits a channel: shading and anti-aliasing still count, noise does not.
                colours.Add(image[x, y] & 0xF0F0F000);
            }
        }

        Assert.True(colours.Count >= 40, $"The screenshot looks blank: {colours.Count} distinct colours.");
    }

    // A name typed on Windows, or by hand, often ends in capitals.
    [XvfbTheory]
    [InlineData("SHOT.PNG")]
    [InlineData("shot.Png")]
    public void A_screenshot_named_with_a_capital_extension_is_written_as_a_png(string name)
    {
        using var data = new TempFolder();
        var screenshot = data.File(name);

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--fixed-dt", "--frames", "5", "--screenshot", screenshot], onVirtualScreen: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal((540, 960), (PngImage.Read(screenshot).Width, PngImage.Read(screenshot).Height));
    }

    // A missing file is skipped by the lookup; one that is no font, or whose tables lie past its end, before raylib reads it.
    [XvfbTheory]
    [InlineData("missing")]
    [InlineData("text")]
    [InlineData("cut off")]
    public void Without_its_font_the_game_says_so_in_one_line_and_still_draws(string kind)
    {
        using var data = new TempFolder();
        var font = data.File("no-such-font.ttf");
        if (kind == "text")
        {
            File.WriteAllText(font, "not the bytes of a font");
        }
        else if (kind == "cut off")
        {
            File.WriteAllBytes(font, CutOffFont());
        }

        var run = DesktopProgram.Run(
            ["--data-dir", data.Path, "--fixed-dt", "--frames", "30"],
            onVirtualScreen: true,
            environment: new Dictionary<string, string?> { ["SNAPLINE_FONT"] = font });

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stdout.Split('\n').Where(l => l.Contains("font", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(lines.Length == 1 && lines[0].Contains("fonts-dejavu-core", StringComparison.Ordinal), run.ToString());
        Assert.Contains("Level = 1", run.Stdout);
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_exit_code_one()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("taken"), "a file where the folder would go");
        var shot = Path.Combine(data.File("taken"), "shot.png");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--frames", "3", "--screenshot", shot], onVirtualScreen: true);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(shot, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Stderr + run.Stdout, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(data.Path, "crash-*"));
    }

    [XvfbFact]
    public void The_tween_gallery_runs_instead_of_the_game_and_moves_between_frames()
    {
        using var data = new TempFolder();
        var shots = new List<PngImage>();
        foreach (var frames in new[] { "30", "90" })
        {
            var screenshot = data.File($"gallery-{frames}.png");
            var run = DesktopProgram.Run(["--tween-gallery", "--data-dir", data.Path, "--fixed-dt", "--frames", frames, "--screenshot", screenshot], onVirtualScreen: true);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("Level = ", run.Stdout);
            shots.Add(PngImage.Read(screenshot));
        }

        var changed = 0;
        for (var y = 0; y < shots[0].Height; y += 4)
        {
            for (var x = 0; x < shots[0].Width; x += 4)
            {
                changed += (shots[0][x, y] & 0xF0F0F000) != (shots[1][x, y] & 0xF0F0F000) ? 1 : 0;
            }
        }

        Assert.True(changed > 200, $"Only {changed} sampled pixels changed between frame 30 and frame 90.");
    }

    // Press and release back to back, as xdotool sends them: both fall between two frames of the window.
    [XdotoolTheory]
    [InlineData("click")]
    [InlineData("m")]
    public void Ten_quick_presses_with_no_gap_flip_the_sound_switch_ten_times(string press)
    {
        using var data = new TempFolder();
        using var screen = VirtualScreen.Start();
        screen.Run(DesktopProgram.StartInfo(["--data-dir", data.Path]));
        var window = screen.WaitForWindow("Snapline", TimeSpan.FromSeconds(60));

        string[] quick = press == "click" ? ["click", "1"] : ["key", "--delay", "0", "m"];

        // Held presses first, until one flips the switch and the store is still: the game is up and the
        // switch has slid in, and no held press answered late flips it after the count began.
        var sound = SoundSwitch.PressUntilItAnswers(screen, window, data);
        var taken = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            Thread.Sleep(150);
            var after = SoundSwitch.FlipWithin(data, sound, TimeSpan.FromSeconds(5), () => screen.XDoTool(quick));

            // A miss starts the next press from what the store says now, so one miss counts once.
            taken.Add(after is not null ? "taken" : $"lost (store {SoundSwitch.Stored(data)?.ToString(CultureInfo.InvariantCulture) ?? "unreadable"})");
            sound = after ?? SoundSwitch.Stored(data) ?? sound;
        }

        Assert.True(taken.All(t => t == "taken"), $"{taken.Count(t => t == "taken")} of 10 quick presses ({press}) flipped the switch: {string.Join(", ", taken)}.\n{data.Log()}");
    }

    // No display named, or one named that no X server answers (raylib crashed on that one).
    [LinuxTheory]
    [InlineData(null)]
    [InlineData(":65001")]
    public void Without_a_display_it_says_how_to_run_on_a_virtual_screen_and_exits_with_two(string? display)
    {
        using var data = new TempFolder();

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--frames", "5"], environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("xvfb-run -a", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr + run.Stdout);
    }

    // A TrueType header whose four tables each point a kilobyte past the end of the file.
    private static byte[] CutOffFont()
    {
        var bytes = new byte[12 + (4 * 16)];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 4);
        string[] tags = ["cmap", "head", "hhea", "hmtx"];
        for (var i = 0; i < tags.Length; i++)
        {
            var entry = bytes.AsSpan(12 + (i * 16), 16);
            System.Text.Encoding.ASCII.GetBytes(tags[i], entry);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(entry[8..], 1024);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(entry[12..], 256);
        }

        return bytes;
    }
}
