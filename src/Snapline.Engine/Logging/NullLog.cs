namespace Snapline.Engine.Logging;

/// <summary>A log that drops every line.</summary>
public sealed class NullLog : ILogSink
{
    /// <inheritdoc />
    public void Write(string line)
    {
    }
}
