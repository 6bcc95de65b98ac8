/*
 * Turns the program's arguments into one of three jobs: checking level files, printing stored
 * events, or playing. Create declares the options, hangs validators on the root command for
 * combinations that make no sense together, and sets the action that runs once parsing succeeds.
 * That action tries the two printing jobs first, each wrapped in WritingOut so that refused output
 * becomes exit code 1. Otherwise it packs the parsed values into PlayOptions and hands
 * DataFolderSession a headless or a window loop. The integer each branch returns is the exit code.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using Snapline.Desktop.Hosting;
using Snapline.Desktop.Logging;
using Snapline.Desktop.Window;
using Snapline.Engine;
using Snapline.Engine.Rendering;
using Snapline.Engine.Replays;
using Snapline.Game.Bots;
using Snapline.Game.Flow;
using Snapline.Game.Levels;

namespace Snapline.Desktop;

/// <summary>The command line: every flag with its help text, and the action that starts the game.</summary>
public static class PlayCommand
{
    /// <summary>
    /// Keyed by each level's own name, compared ordinally, so the flag's value is case-sensitive.
    /// Two levels sharing a name would make ToDictionary throw while this class initialises, before
    /// any argument is parsed.
    /// </summary>
    private static readonly Dictionary<string, RenderLevel> _renderLevels = RenderScale.Levels.ToDictionary(l => l.Name, StringComparer.Ordinal);
    /// <summary>
    /// The words --autoplay accepts, in exactly this case. A new goal needs an entry here and a
    /// mention in the option's help text, which spells the words out by hand.
    /// </summary>
    private static readonly Dictionary<string, AutoPlayGoal> _autoPlayGoals = new(StringComparer.Ordinal) { ["win"] = AutoPlayGoal.Win, ["lose"] = AutoPlayGoal.Lose, ["go-twice"] = AutoPlayGoal.WinPressingGoTwice };

    /// <summary>Builds the root command.</summary>
    public static RootCommand Create()
    {
        var dataDir = CheckedOptions.Folder("--data-dir", "Keep progress, log and crash reports in DIR (default: $SNAPLINE_DATA_DIR, else the per-user data folder).");
        var seed = CheckedOptions.WholeNumber("--seed", int.MinValue, int.MaxValue, "Seed the game's random numbers, so a run repeats.");
        var level = CheckedOptions.WholeNumber("--level", 1, int.MaxValue, "Play level N this session; the stored progress never goes back (a win stores N + 1 if that is further).");
        var frames = CheckedOptions.WholeNumber("--frames", 1, int.MaxValue, "Quit after N frames.");
        var screenshot = CheckedOptions.PngFile("--screenshot", "Write a PNG of the last frame to FILE (ending in .png) when the game quits.");
        var fixedDt = new Option<bool>("--fixed-dt") { Description = "Let every frame last 1/60 s of game time, whatever the real frame time." };
        var autoplay = CheckedOptions.Choice("--autoplay", AutoPlayGoal.Win, _autoPlayGoals, "Let the built-in player solve the levels; with 'lose' place one piece, launch and restart; with 'go-twice' place every piece, press GO! twice as it slides away and stay on the panel.");
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without window or audio device, as fast as it goes (every frame lasts 1/60 s)." };
        var stats = new Option<bool>("--stats") { Description = "At exit, print the frame count and p50/p95/p99 of update, draw and frame milliseconds." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window, even where the last run was left fullscreen." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles); the window otherwise opens as the last run left it." };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Load every level model, print one line per level and exit (1 on the first error)." };
        // Read as a nullable number: without the flag the value is null, which is how the action
        // tells a plain --check-levels from one that also plays generated levels.
        var generated = CheckedOptions.WholeNumber("--generated", 1, 100_000, "With --check-levels: also generate, check and play the first N generated levels, one line each.");
        var stress = CheckedOptions.WholeNumber("--stress", 0, GameReplay.MaxStress, "Drop N extra stickmen on the level, to measure a crowd.");
        var record = CheckedOptions.File("--record", "Record this run to FILE, to play it again with --replay (the window always keeps its last runs in the data folder).");
        var replay = CheckedOptions.File("--replay", "Play a recorded run back, in the window or with --headless, and say whether it ends the same (exit 1 where it parts).");
        var replayTrace = CheckedOptions.File("--replay-trace", "Write the state each frame leaves (every object's active flag and pose, as the replay compares it) to FILE as text; the traces of a run and of its replay, compared with diff, show what parts.");
        // The last entry of Levels is what the flag means when given alone; the help text calls it
        // the lowest, so the order of that list matters here.
        var renderScale = CheckedOptions.Choice("--render-scale", RenderScale.Levels[^1], _renderLevels, "Draw the 3D scene at this level all session (a share of the window's resolution; -flat, -lean and -bare also draw the crowd and the shadows cheaper or not at all; alone: the lowest), instead of choosing it from how long frames run.");
        var uncapped = new Option<bool>("--uncapped") { Description = "Turn vsync and the frame cap off, so that --stats measures whole frames." };
        var noReporting = new Option<bool>("--no-reporting") { Description = "Report nothing: no event is kept or sent (also SNAPLINE_REPORTING=0)." };
        var events = new Option<bool>("--events") { Description = "Print the events waiting to be sent, one JSON line each, and exit." };
        var summary = new Option<bool>("--summary") { Description = "With --events: print per level the starts, completions, fails and the median time to close the fence instead." };
        var html = CheckedOptions.File("--html", "With --events --summary: also write the summary as one HTML page with a bar chart to FILE.");
        var tweenGallery = new Option<bool>("--tween-gallery") { Description = "Show the tween gallery (one tween of every family on labelled objects) instead of the game." };
        var settings = new Option<bool>("--settings") { Description = "Open the settings panel as the first level comes on screen." };
        var reducedMotion = new Option<bool>("--reduced-motion") { Description = "Play this session with reduced motion on, whatever the settings panel stored." };
        var colourBlind = new Option<bool>("--colour-blind") { Description = "Play this session with colour-blind crowds on, whatever the settings panel stored." };
        var window = WindowSizeOption.Create();
        var levels = CheckedOptions.Folder("--levels", "Play the level files in DIR (N.json replaces level N, numbers past the last add levels), over those in the data folder's levels/.");

        // An option is recognised only if it is in this list. One that is declared above but left
        // out would be rejected on the command line as unknown, while its description never shows
        // in the help.
        var root = new RootCommand("Snapline: hold the border pieces until they snap home, then send the stickmen across.")
        {
            dataDir, seed, level, frames, screenshot, fixedDt, autoplay, headless, stats, windowed, fullscreen, checkLevels, generated, stress, record, replay, levels,
            uncapped, noReporting, events, summary, html, tweenGallery, settings, reducedMotion, colourBlind, window,
            renderScale, replayTrace,
        };
        // RootCommand brings its own --version option, so only its action is replaced. Single
        // throws if that option is missing or there twice, which would stop every start, not just
        // --version.
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
        // Runs during parsing, before the action. Each broken rule adds its own error and the
        // checks go on, so one run can report several; with any error the action below is not
        // invoked. Switches are read by value, where an absent one is false; options that carry a
        // value are tested by whether a result exists.
        root.Validators.Add(r =>
        {
            if (r.GetValue(summary) && !r.GetValue(events))
            {
                r.AddError("--summary sums up the events: use it with --events.");
            }

            if (r.GetResult(html) is not null && !r.GetValue(summary))
            {
                r.AddError("--html writes the summary: use it with --events --summary.");
            }

            if (r.GetValue(windowed) && r.GetValue(fullscreen))
            {
                r.AddError("--windowed and --fullscreen exclude each other.");
            }

            // A played-back run never records: PlaybackStart.Records answers false whatever path
            // was asked for. Without this check --record would be dropped silently.
            if (r.GetResult(record) is not null && r.GetResult(replay) is not null)
            {
                r.AddError("--record and --replay exclude each other.");
            }

            // The trace is written from the first frame: over the run's own file it would destroy it.
            // The tokens, as for --generated: a value that failed its own check throws when read.
            foreach (var file in new[] { record, replay })
            {
                // Each pattern matches only an option given with exactly one token, so an absent
                // option or one without its value passes by. With "--replay-trace run.txt --record
                // ./run.txt" both names resolve to one full path and the error is added.
                if (r.GetResult(replayTrace) is { Tokens: [{ Value: var tracePath }] } && r.GetResult(file) is { Tokens: [{ Value: var other }] } && SameFile(tracePath, other))
                {
                    r.AddError($"--replay-trace and {file.Name} exclude each other on one file: the trace would overwrite the replay.");
                }
            }

            // A replay plays what its run was given; a flag that would give it something else is refused, not ignored.
            if (r.GetResult(replay) is not null)
            {
                // Tests presence, not value, so "--reduced-motion false" is refused too. "--replay
                // a --level 3 --seed 7" gives two errors, one for each flag, in the order of this
                // array. A new flag that changes what a run is fed belongs in it.
                foreach (var given in new Option[] { autoplay, level, seed, stress, settings, reducedMotion, colourBlind }.Where(o => r.GetResult(o) is not null))
                {
                    r.AddError($"--replay and {given.Name} exclude each other: a replay plays the recorded run's own input, seed, level and settings.");
                }
            }

            // The flag's tokens, not its value: reading a value that failed its own check would throw.
            if (r.GetResult(generated) is not null && !r.GetValue(checkLevels))
            {
                r.AddError("--generated goes with --check-levels.");
            }

            if (r.GetValue(headless) && r.GetResult(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }

            if (r.GetValue(headless) && r.GetResult(window) is not null)
            {
                r.AddError("--window sizes the window; it cannot be used with --headless.");
            }
        });

        root.SetAction(result =>
        {
            // Must come before the plain --check-levels branch, which would otherwise take this
            // case and ignore the count. Both branches precede --events, so --check-levels wins
            // when the two are given together.
            if (result.GetValue(checkLevels) && result.GetValue(generated) is { } count)
            {
                // The level files are checked first, and a non-zero code from them is returned at
                // once. Only when they give 0 are the generated levels run, and their code becomes
                // the result.
                return WritingOut(() => LevelChecker.Run(Console.Out, LevelFolders.For(Engine.Storage.DataFolder.Resolve(result.GetValue(dataDir)), result.GetValue(levels))) is var code and not 0 ? code : LevelChecker.RunGenerated(Console.Out, count));
            }

            if (result.GetValue(checkLevels))
            {
                return WritingOut(() => LevelChecker.Run(Console.Out, LevelFolders.For(Engine.Storage.DataFolder.Resolve(result.GetValue(dataDir)), result.GetValue(levels))));
            }

            if (result.GetValue(events))
            {
                return WritingOut(() => EventsCommand.Run(result.GetValue(dataDir), Console.Out, Console.Error, result.GetValue(summary), result.GetValue(html)));
            }

            // Null means "not given" and is resolved later: no Level leaves the stored progress in
            // charge, and no Record still records a window run, into the data folder. Two values
            // are settled here: a missing --stress becomes 0, and --headless turns FixedDt on even
            // without --fixed-dt, so "--headless" alone gives frames of 1/60 s.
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
                Windowed = result.GetValue(windowed),
                Stress = result.GetValue(stress) ?? 0,
                Record = result.GetValue(record),
                Replay = result.GetValue(replay),
                ReplayTrace = result.GetValue(replayTrace),
                Levels = result.GetValue(levels),
                Uncapped = result.GetValue(uncapped),
                RenderScale = result.GetValue(renderScale),
                NoReporting = result.GetValue(noReporting),
                TweenGallery = result.GetValue(tweenGallery),
                OpenSettings = result.GetValue(settings),
                ReducedMotion = result.GetValue(reducedMotion),
                ColourBlind = result.GetValue(colourBlind),
                WindowSize = result.GetValue(window),
            };
            // The loop is passed as a method, not called here: the session prepares the run and
            // then drives the loop with it.
            return options.Headless ? DataFolderSession.Run(options, HeadlessLoop.Run) : DataFolderSession.Run(options, WindowLoop.Run);
        });
        return root;
    }

    // Case-blind where the usual file systems are; a name no path can hold is refused by its own check.
    private static bool SameFile(string a, string b)
    {
        try
        {
            // Full paths are compared, so a relative and an absolute spelling of one file match.
            // "Run.txt" and "run.txt" are one file on Windows and macOS and two elsewhere. The
            // length test comes first because GetFullPath throws on an empty string.
            return a.Length > 0 && b.Length > 0
                && string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    // The readers of these commands catch their own files' errors; what escapes is the output refused (a full disk).
    private static int WritingOut(Func<int> command)
    {
        // The command arrives as a delegate so that it runs inside this try; its own exit code
        // passes through unchanged.
        try
        {
            return command();
        }
        catch (IOException e)
        {
            // Standard error may be refused as well. ConsoleLine swallows that failure, so the
            // exit code is still 1.
            ConsoleLine.Write(Console.Error, $"Snapline cannot write its output: {e.Message}");
            return 1;
        }
    }

    // The version every part of the game reads, not the program assembly's own.
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output configured for this invocation rather than to Console directly,
            // so a caller that redirects the command's output gets the version too.
            parseResult.InvocationConfiguration.Output.WriteLine(GameBuild.Version);
            return 0;
        }
    }
}
