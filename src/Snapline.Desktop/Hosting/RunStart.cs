using Snapline.Engine;
using Snapline.Engine.Input;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Progress;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// Where a run starts from and what feeds it: the player's own (the store in the data folder, the command
/// line's seed and flags, the devices, maybe the built-in player, recorded), or a recorded run played back
/// (the store, seed and crowd it started with, its input, checked against it).
/// </summary>
public abstract class RunStart
{
    private RunStart()
    {
    }

    /// <summary>The seed of every random draw; null draws a new one.</summary>
    public abstract int? Seed { get; }

    /// <summary>Extra stickmen dropped on the level.</summary>
    public abstract int Stress { get; }

    /// <summary>How the extra stickmen are laid out before they fall: as the recording did, for a replay.</summary>
    public virtual CrowdDrop Drop => CrowdDrop.Staggered;

    /// <summary>Whether what the run reports is kept and sent as the player's settings say; otherwise it is only hashed.</summary>
    public abstract bool KeepsReports { get; }

    /// <summary>Whether a level file saved while the run plays is loaded again.</summary>
    public abstract bool FollowsLevelFiles { get; }

    /// <summary>The player's own run, as <paramref name="options"/> ask.</summary>
    public static RunStart Live(PlayOptions options) => new LiveStart(options);

    /// <summary>The recorded run at <paramref name="path"/>, or null with why it cannot be played (<paramref name="refused"/>).</summary>
    public static RunStart? Playback(string path, out string? refused)
    {
        try
        {
            refused = null;
            return new PlaybackStart(new ReplayPlayback(GameReplay.Read(path)));
        }
        catch (ReplayFormatException e)
        {
            refused = e.Message;
            return null;
        }
    }

    /// <summary>The store the run plays on; the player's progress is kept in <paramref name="saved"/> when it has one.</summary>
    public abstract SessionPreferenceStore OpenStore(DataFolderSession session, LevelFolders levels, out JsonFilePreferenceStore? saved);

    /// <summary>Sets what the command line holds for this session only, once the boot wrote the defaults.</summary>
    public abstract void Hold(SessionPreferenceStore prefs);

    /// <summary>What feeds the run's frames, before any recording.</summary>
    public abstract IInputSource Source();

    /// <summary>Whether the run is recorded, and where: null for no file asked for, else the path given (or none, for a new one in the data folder).</summary>
    public abstract bool Records(out string? path);

    /// <summary>How a played-back run compares with its recording, or null for a run of the player's own.</summary>
    public abstract ReplayVerdict? Verdict(IReadOnlyList<ReplayHash> endHashes);

    private sealed class LiveStart(PlayOptions options) : RunStart
    {
        public override int? Seed => options.Seed;

        public override int Stress => options.Stress;

        public override bool KeepsReports => true;

        public override bool FollowsLevelFiles => true;

        public override SessionPreferenceStore OpenStore(DataFolderSession session, LevelFolders levels, out JsonFilePreferenceStore? saved)
        {
            saved = new JsonFilePreferenceStore(session.Folder, session.Log, rules: ProgressRules.For(levels.CountBound()));
            return new SessionPreferenceStore(saved);
        }

        // Like --level: the flags set this session's value and leave what the settings panel stored.
        // For this session only: the saved progress never goes back (a won level stores the next, at least).
        public override void Hold(SessionPreferenceStore prefs)
        {
            if (options.Level is { } level)
            {
                LevelProgress.Play(prefs, level);
            }

            if (options.ReducedMotion)
            {
                prefs.Hold(PlayerSettings.ReducedMotion, 1);
            }

            if (options.ColourBlind)
            {
                prefs.Hold(PlayerSettings.ColourBlindCrowds, 1);
            }
        }

        public override IInputSource Source()
        {
            IInputSource source = new LiveInput(options.FixedDt);

            // The built-in player takes the pointer's place; it presses through the same path as the mouse.
            if (options.AutoPlay is { } goal)
            {
                source = new BotInput(source, new AutoPlayer(goal));
            }

            return options.OpenSettings ? new SettingsAskedOnce(source) : source;
        }

        // The window always keeps its run; a headless run only when asked.
        public override bool Records(out string? path)
        {
            path = options.Record;
            return path is not null || !options.Headless;
        }

        public override ReplayVerdict? Verdict(IReadOnlyList<ReplayHash> endHashes) => null;
    }

    // A replay starts from the store it recorded and leaves the player's own progress alone; it carries the
    // pointer the built-in player chose, and plays the levels it started with.
    private sealed class PlaybackStart(ReplayPlayback playback) : RunStart
    {
        public override int? Seed => playback.Replay.Header.Seed;

        public override int Stress => GameReplay.Stress(playback.Replay.Header);

        public override CrowdDrop Drop => GameReplay.Drop(playback.Replay.Header);

        public override bool KeepsReports => false;

        public override bool FollowsLevelFiles => false;

        public override SessionPreferenceStore OpenStore(DataFolderSession session, LevelFolders levels, out JsonFilePreferenceStore? saved)
        {
            saved = null;
            return GameReplay.StartingStore(playback.Replay.Header);
        }

        public override void Hold(SessionPreferenceStore prefs)
        {
        }

        public override IInputSource Source() => playback;

        public override bool Records(out string? path)
        {
            path = null;
            return false;
        }

        public override ReplayVerdict? Verdict(IReadOnlyList<ReplayHash> endHashes) => playback.Verdict(endHashes);
    }
}
