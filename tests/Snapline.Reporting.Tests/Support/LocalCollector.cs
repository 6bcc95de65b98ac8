using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// A collector on 127.0.0.1 at a free port, started and stopped by the test. It checks the HMAC of every
/// request against <see cref="SecretKey"/> (when set), un-gzips and parses the body, and answers with the
/// next scripted status (200 once the script is used up).
/// </summary>
public sealed class LocalCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<int> _script = new();
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly Task _serving;

    public LocalCollector(string? secretKey = null, params int[] statuses)
    {
        SecretKey = secretKey;
        foreach (var status in statuses)
        {
            _script.Enqueue(status);
        }

        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Url => new($"http://127.0.0.1:{Port}/");

    public string? SecretKey { get; }

    /// <summary>Holds every answer back until released (a service that hangs).</summary>
    public TaskCompletionSource? Hold { get; set; }

    public IReadOnlyList<Request> Requests => [.. _requests];

    /// <summary>Event requests the collector answered with 2xx, in arrival order.</summary>
    public IEnumerable<Request> Accepted(string pathEnd) => Requests.Where(r => r.Path.EndsWith(pathEnd, StringComparison.Ordinal) && r.Status is >= 200 and < 300);

    /// <summary>A port nothing listens on at the moment (for a service that is down).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        Hold?.TrySetResult();
        _listener.Stop();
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
        var status = _script.TryDequeue(out var next) ? next : 200;
        if (Hold is { } hold)
        {
            await hold.Task;
        }

        _requests.Enqueue(new Request(context.Request.Url!.AbsolutePath, authorization, gzipped, signed, raw.Length, JsonDocument.Parse(json).RootElement.Clone(), status));
        context.Response.StatusCode = status;
        var answer = context.Request.Url.AbsolutePath.EndsWith("/init", StringComparison.Ordinal) ? """{"enabled":true,"server_ts":1700000000,"flags":[]}"""u8.ToArray() : [];
        try
        {
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
            // The client gave up waiting.
        }
    }

    private static byte[] Gunzip(byte[] body)
    {
        using var input = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>One request as the collector saw it.</summary>
    public sealed record Request(string Path, string? Authorization, bool Gzipped, bool Signed, int BodyBytes, JsonElement Body, int Status)
    {
        /// <summary>The events of a JSON-array body.</summary>
        public IEnumerable<JsonElement> Events => Body.ValueKind == JsonValueKind.Array ? Body.EnumerateArray() : [];
    }
}
