namespace Snapline.Engine.Replays;

/// <summary>A replay file that cannot be played back here; the message is one line naming the file and why.</summary>
public sealed class ReplayFormatException : Exception
{
    /// <summary>Makes the exception with an empty message.</summary>
    public ReplayFormatException()
    {
    }

    /// <summary>Makes the exception with its one-line message.</summary>
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the exception with its one-line message and the error behind it.</summary>
    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
