namespace Snapline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record PlayOptions
{
    /// <summary>The data folder given on the command line, or null for the default one.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>The level to store before the level scene reads it.</summary>
    public int? Level { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame at quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Every frame lasts 1/60 s of game time, whatever the real time.</summary>
    public bool FixedDt { get; init; }

    public bool AutoPlay { get; init; }

    public bool Headless { get; init; }

    public bool Stats { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Extra stickmen dropped on the level once it is loaded, to measure a crowd.</summary>
    public int Stress { get; init; }

    /// <summary>Show the tween gallery scene instead of booting the game.</summary>
    public bool TweenGallery { get; init; }
}
