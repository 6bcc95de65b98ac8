using System.Net;
using System.Net.Sockets;

namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// A service that is down: a port on 127.0.0.1 held by a socket that never listens, so a connection to it is
/// refused at once, and no collector of a test running alongside can take the port while the test uses it.
/// </summary>
public sealed class DownService : IDisposable
{
    private readonly Socket _held = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public DownService()
    {
        _held.Bind(new IPEndPoint(IPAddress.Loopback, 0));

        // .NET binds with SO_REUSEADDR on Unix, which lets another socket bind the same port while this one
        // does not listen; cleared after the bind, the port is this socket's alone.
        if (OperatingSystem.IsLinux())
        {
            _held.SetRawSocketOption(1, 2, BitConverter.GetBytes(0));
        }
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            _held.SetRawSocketOption(0xFFFF, 4, BitConverter.GetBytes(0));
        }

        Port = ((IPEndPoint)_held.LocalEndPoint!).Port;
        Url = new Uri($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    public Uri Url { get; }

    public void Dispose() => _held.Dispose();
}
