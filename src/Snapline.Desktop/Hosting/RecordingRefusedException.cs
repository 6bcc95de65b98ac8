namespace Snapline.Desktop.Hosting;

/// <summary>The file <c>--record</c> names cannot be written at start: the run is refused in one line, not played unrecorded.</summary>
internal sealed class RecordingRefusedException : Exception
{
    public RecordingRefusedException()
    {
    }

    public RecordingRefusedException(string message)
        : base(message)
    {
    }

    public RecordingRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
