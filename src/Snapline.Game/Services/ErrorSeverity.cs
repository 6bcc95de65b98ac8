namespace Snapline.Game.Services;

/// <summary>How bad an error event is, in the game-analytics service's words.</summary>
public enum ErrorSeverity
{
    /// <summary>A fault the game survived: a damaged file set aside, a level refused.</summary>
    Warning = 1,

    /// <summary>A fault that stopped the game.</summary>
    Critical = 2,
}
