using System.Text.Json;

namespace Snapline.EndToEnd.Tests;

/// <summary>The command line and the headless loop: flags, usage errors, the data folder, the log, content errors.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void HelpListsEveryFlagAndNeedsNoDisplay()
    {
        var run = DesktopProgram.Run(["--help"], environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var flag in new[] { "--data-dir", "--seed", "--level", "--frames", "--screenshot", "--fixed-dt", "--autoplay", "--headless", "--stats", "--windowed", "--fullscreen", "--version", "--check-levels", "--stress" })
        {
            Assert.Contains(flag, run.Stdout);
        }
    }

    [Theory]
    [InlineData("--no-such-flag")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--windowed", "--fullscreen")]
    public void AUsageErrorIsReportedOnStderrWithANonZeroExit(params string[] args)
    {
        using var data = new TempFolder();

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "1", .. args]);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.False(string.IsNullOrWhiteSpace(run.Stderr), run.ToString());
        Assert.False(File.Exists(data.File("prefs.json")), "A refused command line still started the game.");
    }

    [Fact]
    public void HeadlessRunKeepsProgressAndLogInTheDataFolderAndPrintsStats()
    {
        using var data = new TempFolder();

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "30", "--stats"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level = 1", run.Stdout);
        Assert.Contains("frames: 30", run.Stdout);
        Assert.Contains("update ms", run.Stdout);
        Assert.Equal(1, ReadPrefs(data)["Level"]);
        Assert.Contains("Level = 1", File.ReadAllText(data.File("snapline.log")));
    }

    [Fact]
    public void LevelFlagIsStoredWithoutLosingTheFirstLaunchSettings()
    {
        using var data = new TempFolder();

        // Level 13 plays a model every build has, whatever the number of shipped levels up to 12.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5", "--level", "13"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level = 13", run.Stdout);
        var prefs = ReadPrefs(data);
        Assert.Equal(13, prefs["Level"]);
        Assert.Equal(1, prefs["Sound"]);
        Assert.Equal(1, prefs["Vibrate"]);
    }

    [Fact]
    public void TheLogIsRolledAtOneMebibyteKeepingOneOldFile()
    {
        using var data = new TempFolder();
        var old = new string('x', 1024 * 1024) + "\n";
        File.WriteAllText(data.File("snapline.log"), old);

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(old.Length, new FileInfo(data.File("snapline.log.1")).Length);
        var current = File.ReadAllText(data.File("snapline.log"));
        Assert.Contains("Level = 1", current);
        Assert.True(current.Length < 4096, $"The new log holds {current.Length} characters.");
    }

    [Fact]
    public void AStoredLevelCountBeyondTheShippedLevelsPlaysTheLevelItWrapsTo()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), """{ "Level": 500, "LevelsCount": 999, "Money": 0, "Sound": 1, "Vibrate": 1 }""");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level = 500", run.Stdout);
        Assert.Contains("\"LevelsCount\" = 999 as 12", run.Stdout);
        Assert.Equal(12, ReadPrefs(data)["LevelsCount"]);
        Assert.Single(Directory.GetFiles(data.Path, "prefs.json.as-found-*"));
    }

    private static Dictionary<string, int> ReadPrefs(TempFolder data)
        => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(data.File("prefs.json")))!;
}
