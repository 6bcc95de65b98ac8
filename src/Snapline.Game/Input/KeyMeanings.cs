using Snapline.Engine.Input;

namespace Snapline.Game.Input;

/// <summary>What each key does in this game; the engine's <see cref="Keys"/> only names the keys.</summary>
public static class KeyMeanings
{
    /// <summary>Holds the highlighted piece, or presses the highlighted button.</summary>
    public const Keys Hold = Keys.Space | Keys.Enter;

    /// <summary>The sound switch.</summary>
    public const Keys SoundSwitch = Keys.M;

    /// <summary>Pauses, or backs out of an open menu.</summary>
    public const Keys Pause = Keys.Escape;

    /// <summary>Opens the settings panel: the host's menu asks for it (replays of format 4 kept it as key bit 10).</summary>
    public static readonly HostAsks OpenSettings = HostAsks.Bit(0);

    /// <summary>Opens the level select: the host's menu asks for it (replays of format 4 kept it as key bit 11).</summary>
    public static readonly HostAsks OpenLevelSelect = HostAsks.Bit(1);
}
