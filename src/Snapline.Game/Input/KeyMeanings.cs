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

    /// <summary>Opens the settings panel: the host's menu command, fed as a press.</summary>
    public const Keys OpenSettings = Keys.Settings;

    /// <summary>Opens the level select: the host's menu command, fed as a press.</summary>
    public const Keys OpenLevelSelect = Keys.LevelSelect;
}
