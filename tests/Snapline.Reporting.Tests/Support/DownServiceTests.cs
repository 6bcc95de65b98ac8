using System.Net;
using System.Net.Sockets;

namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// The down service itself: a test that means "nothing answers" must not reach a collector that another test
/// started on the same port, and must not wait out a connect timeout either.
/// </summary>
public sealed class DownServiceTests
{
    [Theory]
    [InlineData("a collector")]
    [InlineData("a listener on 127.0.0.1")]
    [InlineData("a listener on every address")]
    public void Its_port_cannot_be_taken_while_it_is_held(string by)
    {
        using var down = new DownService();

        var taken = Record.Exception(() =>
        {
            if (by == "a collector")
            {
                using var listener = new HttpListener();
                listener.Prefixes.Add(down.Url.AbsoluteUri);
                listener.Start();
            }
            else
            {
                var other = new TcpListener(by == "a listener on 127.0.0.1" ? IPAddress.Loopback : IPAddress.Any, down.Port);
                other.Start();
                other.Stop();
            }
        });

        Assert.True(taken is HttpListenerException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }, $"{by} bound port {down.Port}: {taken?.ToString() ?? "no error"}");
    }

    [Fact]
    public async Task A_connection_to_it_is_refused_rather_than_left_waiting()
    {
        using var down = new DownService();
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        var refused = await Assert.ThrowsAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, down.Port));

        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }
}
