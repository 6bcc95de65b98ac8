using System.Text.Json;

namespace Snapline.EndToEnd.Tests;

/// <summary>One level, one result: what the window shows and keeps in events.db when presses or hazards pile up.</summary>
public sealed class LevelResultTests
{
    [XvfbFact]
    public void GO_clicked_twice_as_it_slides_away_after_the_last_piece_one_finish_panel_one_complete_no_fail()
    {
        using var data = new TempFolder();
        var screenshot = data.File("panel.png");

        // Twelve seconds: the verdict of a second start would come three seconds after its click.
        var run = DesktopProgram.Run(
            ["--data-dir", data.Path, "--fixed-dt", "--autoplay", "go-twice", "--level", "1", "--frames", "720", "--screenshot", screenshot],
            onVirtualScreen: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["Start 1", "Complete 1"], Progression(data));
        Assert.Equal(1, Count(run.Stdout, "Change camera state to Finish"));
        Assert.Equal(0, Count(run.Stdout, "Change camera state to GameOver"));
        Assert.True(File.Exists(screenshot), run.ToString());
    }

    // Seed 2 sends a stickman into the water a second into the run: the wall and the verdict both ask
    // for the game-over panel. 420 frames end with that panel at rest, before RESTART is pressed.
    [XvfbFact]
    public void A_death_wall_loss_is_one_fail_row()
    {
        using var data = new TempFolder();

        var run = DesktopProgram.Run(
            ["--data-dir", data.Path, "--fixed-dt", "--autoplay", "lose", "--level", "2", "--seed", "2", "--frames", "420"],
            onVirtualScreen: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Count(run.Stdout, "Change camera state to GameOver") == 2, "not a death-wall loss (the wall and the verdict each set the camera)\n" + run);
        Assert.Equal(["Start 2", "Fail 2"], Progression(data));
    }

    // The game-analytics progression rows in events.db, as --events prints them: "Start 1", "Complete 1", …
    private static List<string> Progression(TempFolder data)
    {
        var events = DesktopProgram.Run(["--events", "--data-dir", data.Path]);
        Assert.True(events.ExitCode == 0, events.ToString());
        return events.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("operation").GetString() == "progression")
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("progression").GetString()}")
            .ToList();
    }

    private static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
}
