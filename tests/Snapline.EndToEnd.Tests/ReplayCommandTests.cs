namespace Snapline.EndToEnd.Tests;

/// <summary>Recording a run and playing it back through the real program.</summary>
public class ReplayCommandTests
{
    [XvfbFact]
    public void AWindowRunKeptInTheDataFolderReplaysHeadlessToAMatch()
    {
        using var data = new TempFolder();

        // Real frame times: the window does not run with --fixed-dt.
        var window = DesktopProgram.Run(["--data-dir", data.Path, "--autoplay", "--frames", "420", "--seed", "5"], onVirtualScreen: true);
        Assert.True(window.ExitCode == 0, window.ToString());
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "replays"), "*.snapreplay"));
        var prefs = File.ReadAllText(data.File("prefs.json"));

        var replay = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", kept]);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("Replay matches: 420 frames, same store hash.", replay.Stdout, StringComparison.Ordinal);
        Assert.Equal(prefs, File.ReadAllText(data.File("prefs.json")));
    }

    [Fact]
    public void AFileThatIsNotAReplayIsRefusedInOneLine()
    {
        using var data = new TempFolder();
        var file = data.File("notes.snapreplay");
        File.WriteAllText(file, "not a replay at all");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal("notes.snapreplay is not a Snapline replay.", run.Stderr.Trim());
    }

}
