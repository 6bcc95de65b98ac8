using System.Runtime.InteropServices;
using Snapline.Engine.Logging;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a desktop logging out, <c>kill</c>, Ctrl+C, the terminal closed) quit the
/// game the way closing its window does: the loop ends after its frame and the normal quit runs (the last
/// save, the senders' last send). The handler only sets a flag that the loop reads, so the window's calls stay on the main thread. A second
/// signal is left to the system, which ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ILogSink _log;
    private volatile string? _received;

    /// <summary>Listens for the quit signals until disposed; where the system has none, it never asks to quit.</summary>
    public QuitSignals(ILogSink log)
    {
        _log = log;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Nothing to listen for here.
            }
        }
    }

    /// <summary>Whether a quit signal came; the loops end their run when it did.</summary>
    public bool QuitRequested => _received is not null;

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_received is not null)
        {
            return;
        }

        _received = context.Signal.ToString();
        context.Cancel = true;
        _log.Write($"Snapline is quitting ({_received}); another signal ends it at once.");
    }
}
