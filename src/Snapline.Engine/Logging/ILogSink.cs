namespace Snapline.Engine.Logging;

/// <summary>Where log lines go: the console and a file on the desktop, a list in tests.</summary>
public interface ILogSink
{
    /// <summary>Writes one line of text.</summary>
    void Write(string line);
}
