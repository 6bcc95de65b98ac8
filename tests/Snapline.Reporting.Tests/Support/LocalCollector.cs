using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// A collector on 127.0.0.1 (or another loopback address) at a free port, started and stopped by the test. It
/// checks the HMAC of every request against <see cref="SecretKey"/> (when set), un-gzips and parses the body,
/// and answers with the next scripted reply (200 once the script is used up).
/// </summary>
public sealed class LocalCollector : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentQueue<Reply> _script = new();
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly TaskCompletionSource _holding = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _serving;
    private long _bodyBytesWritten;

    public LocalCollector(string? secretKey = null, params int[] statuses)
        : this("127.0.0.1", secretKey, [.. statuses.Select(s => new Reply(s))])
    {
    }

    public LocalCollector(string host, string? secretKey, params Reply[] replies)
    {
        SecretKey = secretKey;
        foreach (var reply in replies)
        {
            _script.Enqueue(reply);
        }

        (_listener, Url) = Listen(host);
        Port = Url.Port;
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Url { get; }

    /// <summary>Bytes of scripted bodies the collector got out before the client stopped reading.</summary>
    public long BodyBytesWritten => Interlocked.Read(ref _bodyBytesWritten);

    public string? SecretKey { get; }

    /// <summary>The service's clock, which init's server_ts reads; without one init names no time and the client keeps its own.</summary>
    public Func<DateTimeOffset>? ServerTime { get; set; }

    /// <summary>Holds every answer back until released (a service that hangs).</summary>
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>Done once a request came in and is being held back: the client now waits on its own clock.</summary>
    public Task Holding => _holding.Task;

    public IReadOnlyList<Request> Requests => [.. _requests];

    /// <summary>Event requests the collector answered with 2xx, in arrival order.</summary>
    public IEnumerable<Request> Accepted(string pathEnd) => Requests.Where(r => r.Path.EndsWith(pathEnd, StringComparison.Ordinal) && r.Status is >= 200 and < 300);

    // Free at the moment of asking only: a service that stays down is a DownService.
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// HttpListener cannot bind port 0, so a free port is probed first; another process (the test assemblies run
    /// side by side) may take it before the listener binds, and then a fresh port is tried.
    /// </summary>
    private static (HttpListener Listener, Uri Url) Listen(string host)
    {
        const int Attempts = 20;
        for (var attempt = 1; ; attempt++)
        {
            var url = new Uri($"http://{host}:{FreePort()}/");
            var listener = new HttpListener();
            listener.Prefixes.Add(url.AbsoluteUri);
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < Attempts)
            {
                listener.Close();
            }
        }
    }

    public void Dispose()
    {
        Hold?.TrySetResult();

        // Close alone: on Unix a Stop before it frees the port and Close binds it again for a moment, which
        // fails when a collector of a test running alongside took the port in between.
        _listener.Close();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Stopping the listener ends the loop with an exception.
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        using var buffer = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(buffer);
        var raw = buffer.ToArray();
        var gzipped = context.Request.Headers["Content-Encoding"] == "gzip";
        var json = gzipped ? Gunzip(raw) : raw;
        var authorization = context.Request.Headers["Authorization"];
        var signed = SecretKey is not null && authorization == Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(SecretKey), raw));
        var reply = _script.TryDequeue(out var next) ? next : new Reply(200);
        if (Hold is { } hold)
        {
            _holding.TrySetResult();
            await hold.Task;
        }

        _requests.Enqueue(new Request(context.Request.Url!.AbsolutePath, authorization, gzipped, signed, raw.Length, JsonDocument.Parse(json).RootElement.Clone(), reply.Status));
        context.Response.StatusCode = reply.Status;
        if (reply.Header is { } header)
        {
            context.Response.AddHeader(header, reply.Value!);
        }

        try
        {
            if (reply.BodyBytes > 0)
            {
                await WriteZerosAsync(context.Response, reply.BodyBytes);
            }
            else
            {
                // A length given up front: HttpListener otherwise may end an empty answer with a stray
                // chunk, which the client then reads as the next answer's status line.
                var answer = context.Request.Url.AbsolutePath.EndsWith("/init", StringComparison.Ordinal)
                    ? Encoding.UTF8.GetBytes(ServerTime is { } now ? $$"""{"enabled":true,"server_ts":{{now().ToUnixTimeSeconds()}},"flags":[]}""" : """{"enabled":true,"flags":[]}""")
                    : [];
                context.Response.ContentLength64 = answer.Length;
                if (answer.Length > 0)
                {
                    await context.Response.OutputStream.WriteAsync(answer);
                }
            }

            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up waiting, or stopped reading.
        }
    }

    // A body as long as asked, written until the client stops reading it.
    private async Task WriteZerosAsync(HttpListenerResponse response, long bytes)
    {
        response.ContentLength64 = bytes;
        var chunk = new byte[64 * 1024];
        for (var left = bytes; left > 0; left -= chunk.Length)
        {
            var size = (int)Math.Min(chunk.Length, left);
            await response.OutputStream.WriteAsync(chunk.AsMemory(0, size));
            Interlocked.Add(ref _bodyBytesWritten, size);
        }
    }

    private static byte[] Gunzip(byte[] body)
    {
        using var input = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// One scripted answer: a status, a header or none, and a body of that many zero bytes instead of the
    /// usual one.
    /// </summary>
    public sealed record Reply(int Status, string? Header = null, string? Value = null, long BodyBytes = 0);

    /// <summary>One request as the collector saw it.</summary>
    public sealed record Request(string Path, string? Authorization, bool Gzipped, bool Signed, int BodyBytes, JsonElement Body, int Status)
    {
        /// <summary>The events of a JSON-array body.</summary>
        public IEnumerable<JsonElement> Events => Body.ValueKind == JsonValueKind.Array ? Body.EnumerateArray() : [];
    }
}
