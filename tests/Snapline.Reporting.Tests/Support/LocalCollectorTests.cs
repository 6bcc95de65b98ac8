using System.Globalization;
using System.Net.Sockets;
using System.Text;
using static Snapline.Reporting.Tests.Support.LocalCollector;

namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// The test collector itself: every answer ends where its headers say. A stray byte after one is read as the
/// next answer's status line by a client that reuses the connection (as a same-host redirect does at once),
/// and whether it is depends on which side the scheduler runs first.
/// </summary>
public sealed class LocalCollectorTests
{
    [Theory]
    [InlineData("/", 200, null, null)]
    [InlineData("/", 307, "Location", "/a")]
    [InlineData("/", 429, "Retry-After", "3600")]
    [InlineData("/", 401, null, null)]
    [InlineData("/v2/init", 200, null, null)]
    public async Task An_answer_ends_where_its_length_says_so_the_next_one_on_the_same_connection_reads_whole(string path, int status, string? header, string? value)
    {
        using var collector = new LocalCollector("127.0.0.1", null, new Reply(status, header, value), new Reply(200));
        using var client = new TcpClient("127.0.0.1", collector.Port);
        var stream = client.GetStream();

        // A guard against hanging on an answer that never comes, not a measure of speed.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));

        await Post(stream, path, collector.Port);
        var first = await ReadHead(stream, guard.Token);
        var length = first.Select(l => l.Split(':', 2)).SingleOrDefault(h => h[0].Equals("Content-Length", StringComparison.OrdinalIgnoreCase));
        Assert.True(length is not null, $"no Content-Length in \"{string.Join(" | ", first)}\"");
        await stream.ReadExactlyAsync(new byte[int.Parse(length[1].Trim(), CultureInfo.InvariantCulture)], guard.Token);
        await Post(stream, "/", collector.Port);
        var second = await ReadHead(stream, guard.Token);

        Assert.StartsWith($"HTTP/1.1 {status} ", first[0], StringComparison.Ordinal);
        Assert.StartsWith("HTTP/1.1 200 ", second[0], StringComparison.Ordinal);
    }

    private static Task Post(NetworkStream stream, string path, int port)
        => stream.WriteAsync(Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 2\r\n\r\n[]")).AsTask();

    // The status line and the headers, up to the blank line.
    private static async Task<List<string>> ReadHead(NetworkStream stream, CancellationToken cancel)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        var one = new byte[1];
        while (true)
        {
            await stream.ReadExactlyAsync(one, cancel);
            if (one[0] != '\n')
            {
                line.Append((char)one[0]);
                continue;
            }

            var text = line.ToString().TrimEnd('\r');
            line.Clear();
            if (text.Length == 0)
            {
                return lines;
            }

            lines.Add(text);
        }
    }
}
