using Snapline.Engine.Logging;

namespace Snapline.Game.Levels.Format;

/// <summary>A level file that cannot be played: the file, the JSON path of the field and what was expected.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException()
    {
        FileName = "";
        JsonPath = "$";
        Expected = "";
    }

    public LevelFormatException(string message)
        : base(message)
    {
        FileName = "";
        JsonPath = "$";
        Expected = message;
    }

    public LevelFormatException(string message, Exception inner)
        : base(message, inner)
    {
        FileName = "";
        JsonPath = "$";
        Expected = message;
    }

    // Names and texts come from the file: a line break or a terminal's escape in them must not split the line.
    public LevelFormatException(string fileName, string jsonPath, string expected, Exception? inner = null)
        : base($"{OneLine.Escape(fileName)}: {OneLine.Escape(jsonPath)}: {OneLine.Escape(expected)}", inner)
    {
        FileName = OneLine.Escape(fileName);
        JsonPath = OneLine.Escape(jsonPath);
        Expected = OneLine.Escape(expected);
    }

    /// <summary>The level file's name, as the player's install has it (for example "3.json"); control characters escaped, as in all three.</summary>
    public string FileName { get; }

    /// <summary>Where in the file, as a JSON path ("$.objects[2].mesh.shape").</summary>
    public string JsonPath { get; }

    /// <summary>What the field should have held.</summary>
    public string Expected { get; }
}
