using Snapline.Engine.Logging;
using Snapline.Game.Levels.Format;

namespace Snapline.Game.Levels;

/// <summary>A player level file that failed to load, with where it lies; the last good version stays in play.</summary>
/// <param name="Path">The file's full path.</param>
/// <param name="Error">The file, JSON path and what was expected.</param>
public sealed record LevelFileError(string Path, LevelFormatException Error)
{
    /// <summary>The error and the file's path on one line, as the log and the level check print it.</summary>
    public string Line => $"{Error.Message} ({OneLine.Escape(Path)})";
}
