namespace Snapline.Engine.Logging;

/// <summary>Where log lines go: the console and a file on the desktop, a list in tests.</summary>
public interface ILogSink
{
    /// <summary>
    /// Writes one line of text. Never throws: the reporting threads log their troubles here, and an
    /// exception on one of them would end the process.
    /// </summary>
    void Write(string line);
}
