using System.CommandLine;
using Snapline.Desktop.Hosting;
using Snapline.Desktop.Window;
using Snapline.Game.Content;

namespace Snapline.Desktop;

/// <summary>The command line: every flag with its help text, and the action that starts the game.</summary>
public static class PlayCommand
{
    /// <summary>Builds the root command.</summary>
    public static RootCommand Create()
    {
        var dataDir = new Option<string?>("--data-dir") { HelpName = "DIR", Description = "Keep progress, log and crash reports in DIR (default: $SNAPLINE_DATA_DIR, else the per-user data folder)." };
        var seed = new Option<int?>("--seed") { HelpName = "N", Description = "Seed the game's random numbers, so a run repeats." };
        var level = new Option<int?>("--level") { HelpName = "N", Description = "Start at level N (stored as the current level)." };
        var frames = new Option<int?>("--frames") { HelpName = "N", Description = "Quit after N frames." };
        var screenshot = new Option<string?>("--screenshot") { HelpName = "FILE", Description = "Write a PNG of the last frame to FILE when the game quits." };
        var fixedDt = new Option<bool>("--fixed-dt") { Description = "Let every frame last 1/60 s of game time, whatever the real frame time." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player solve the levels." };
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without window or audio device, as fast as it goes (every frame lasts 1/60 s)." };
        var stats = new Option<bool>("--stats") { Description = "At exit, print the frame count and p50/p95/p99 of update, draw and frame milliseconds." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles)." };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Load every level model, print one line per level and exit (1 on the first error)." };
        var tweenGallery = new Option<bool>("--tween-gallery") { Description = "Show the tween gallery (one tween of every family on labelled objects) instead of the game." };
        var stress = new Option<int>("--stress") { HelpName = "N", Description = "Drop N extra stickmen on the level, to measure a crowd." };
        frames.Validators.Add(r =>
        {
            if (r.GetValue(frames) is <= 0)
            {
                r.AddError("--frames must be a positive number.");
            }
        });
        stress.Validators.Add(r =>
        {
            if (r.GetValue(stress) < 0)
            {
                r.AddError("--stress must not be negative.");
            }
        });

        var root = new RootCommand("Snapline: hold the border pieces until they snap home, then send the stickmen across.")
        {
            dataDir, seed, level, frames, screenshot, fixedDt, autoplay, headless, stats, windowed, fullscreen, checkLevels, stress, tweenGallery,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen))
            {
                r.AddError("--windowed and --fullscreen exclude each other.");
            }

            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }
        });

        root.SetAction(result =>
        {
            if (result.GetValue(checkLevels))
            {
                return LevelChecker.Run(Console.Out);
            }

            var options = new PlayOptions
            {
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                Level = result.GetValue(level),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                FixedDt = result.GetValue(fixedDt) || result.GetValue(headless),
                AutoPlay = result.GetValue(autoplay),
                Headless = result.GetValue(headless),
                Stats = result.GetValue(stats),
                Fullscreen = result.GetValue(fullscreen),
                Stress = result.GetValue(stress),
                TweenGallery = result.GetValue(tweenGallery),
            };
            return options.Headless ? GameSession.Run(options, HeadlessLoop.Run) : GameSession.Run(options, WindowLoop.Run);
        });
        return root;
    }
}
