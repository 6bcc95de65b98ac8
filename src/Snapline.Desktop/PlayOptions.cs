using Snapline.Engine.Rendering;
using Snapline.Game.Bots;

namespace Snapline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record PlayOptions
{
    /// <summary>The data folder given on the command line, or null for the default one.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>The level to play this session, in place of the stored one; the store is not changed by it.</summary>
    public int? Level { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame at quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Every frame lasts 1/60 s of game time, whatever the real time.</summary>
    public bool FixedDt { get; init; }

    /// <summary>What the built-in player plays for; null lets the player play.</summary>
    public AutoPlayGoal? AutoPlay { get; init; }

    public bool Headless { get; init; }

    public bool Stats { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Start in a window even where the last run was left fullscreen (<c>--windowed</c>).</summary>
    public bool Windowed { get; init; }

    /// <summary>Where to record this run for <c>--replay</c>; the window records to the data folder without it.</summary>
    public string? Record { get; init; }

    /// <summary>A recorded run to play back instead of reading the mouse and keys.</summary>
    public string? Replay { get; init; }

    /// <summary>Where to write the state every frame leaves, as text to compare with <c>diff</c> (<c>--replay-trace</c>).</summary>
    public string? ReplayTrace { get; init; }

    /// <summary>A folder of player level files laid over the shipped ones and the data folder's <c>levels/</c>.</summary>
    public string? Levels { get; init; }

    /// <summary>Extra stickmen dropped on the level once it is loaded, to measure a crowd.</summary>
    public int Stress { get; init; }

    /// <summary>The detail to draw the 3D scene at, kept all session; null lets frame times choose.</summary>
    public RenderLevel? RenderScale { get; init; }

    /// <summary>No vsync and no frame cap: frames come as fast as they are made, to measure them.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Keep every event out of the outbox and send nothing (<c>--no-reporting</c>).</summary>
    public bool NoReporting { get; init; }

    /// <summary>Show the tween gallery scene instead of booting the game.</summary>
    public bool TweenGallery { get; init; }

    /// <summary>Open the settings panel as the first level comes on screen (<c>--settings</c>).</summary>
    public bool OpenSettings { get; init; }

    /// <summary>Reduced motion for this session only, the stored setting left as it is.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>Colour-blind crowds for this session only, the stored setting left as it is.</summary>
    public bool ColourBlind { get; init; }

    /// <summary>The window's size for this run (<c>--window WxH</c>), in place of the remembered one; null keeps that.</summary>
    public Window.State.WindowSize? WindowSize { get; init; }
}
