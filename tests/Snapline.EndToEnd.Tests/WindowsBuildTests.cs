using System.Diagnostics;

namespace Snapline.EndToEnd.Tests;

/// <summary>The Windows build, published from this machine as the README says, started under Wine with Mesa's software OpenGL.</summary>
public sealed class WindowsBuildTests
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(4);

    [WineFact]
    public void The_windows_build_draws_the_first_level_and_keeps_its_data_in_appdata()
    {
        using var work = new TempFolder();
        var project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(DesktopProgram.Path)!, "../../../../Snapline.Desktop"));
        var build = work.File("win-x64");

        // Its own artifacts folder: the publish must not touch the build the other tests run.
        var publish = Run("dotnet", ["publish", project, "-c", "Release", "-r", "win-x64", "--self-contained", "true", "-p:PublishReadyToRun=true", "--artifacts-path", work.File("artifacts"), "-o", build]);
        Assert.True(publish.Code == 0, publish.Output);
        Assert.True(File.Exists(Path.Combine(build, "raylib.dll")), "the package's raylib.dll for win-x64 is not in the build");

        var prefix = work.File("wine");
        var shot = work.File("shot.png");
        var game = Run(
            "xvfb-run",
            // Wine's server outlives the game and holds its output open: it is stopped once the game is done.
            ["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "wine \"$0\" \"$@\"; code=$?; wineserver -k; exit $code",
                Path.Combine(build, "Snapline.exe"), "--level", "1", "--fixed-dt", "--frames", "90", "--screenshot", "Z:" + shot.Replace('/', '\\')],
            // No browser engine to offer, no debugger waiting on a crash: a failure ends the run.
            new() { ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d" });

        Assert.True(game.Code == 0, game.Output);
        Assert.Contains("Level = 1", game.Output);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(Share(image, IsGrass) > 0.1, "no grass platform in the Windows build's picture");
        Assert.True(Share(image, IsSky) > 0.2, "no blue backdrop in the Windows build's picture");

        // %APPDATA%\Snapline in the Wine user's profile, whatever the user is called there.
        var roaming = Directory.GetDirectories(Path.Combine(prefix, "drive_c", "users")).Select(u => Path.Combine(u, "AppData", "Roaming", "Snapline"));
        Assert.Contains(roaming, folder => File.Exists(Path.Combine(folder, "prefs.json")) && File.Exists(Path.Combine(folder, "window.json")));
    }

    private static bool IsGrass(uint rgba) => (rgba >> 16 & 0xFF) > 150 && (rgba >> 24) < 170 && (rgba >> 8 & 0xFF) < 140;

    private static bool IsSky(uint rgba) => (rgba >> 8 & 0xFF) > 180 && (rgba >> 24) < 120;

    private static double Share(PngImage image, Func<uint, bool> test)
    {
        var hits = 0;
        var all = 0;
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                all++;
                hits += test(image[x, y]) ? 1 : 0;
            }
        }

        return hits / (double)all;
    }

    private static (int Code, string Output) Run(string program, string[] args, Dictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in environment ?? [])
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not exit within {_timeout.TotalMinutes} minutes");
        }

        return (process.ExitCode, $"{program} exited {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
    }
}
