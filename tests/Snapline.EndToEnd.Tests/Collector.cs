/*
 * Receives analytics requests over local HTTP and keeps each one's path, signature verdict and
 * decoded JSON body for tests to inspect. The constructor finds a free port, starts the listener
 * and runs ServeAsync in the background, which handles one request at a time until the listener
 * stops. Tests point the sender at Url and read Requests; Dispose ends the loop.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Snapline.EndToEnd.Tests;

/// <summary>A GameAnalytics-like collector on 127.0.0.1 at a free port: checks each request's HMAC, un-gzips it, answers 200.</summary>
public sealed class Collector : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Filled by the serving task while the test's thread reads it, hence a concurrent queue.
    /// Requests hands out a copy taken at that moment.
    /// </summary>
    private readonly ConcurrentQueue<(string Path, bool Signed, JsonElement Body)> _requests = new();
    private readonly string _secret;
    private readonly Task _serving;

    public Collector(string secret)
    {
        _secret = secret;
        // Port 0 lets the system choose a free port. The probe must be closed before the listener
        // can take that port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        }

        _listener.Prefixes.Add(Url);
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public IReadOnlyList<(string Path, bool Signed, JsonElement Body)> Requests => [.. _requests];

    public void Dispose()
    {
        // Stopping the listener makes the pending GetContextAsync throw, which ServeAsync takes as
        // its signal to return.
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

            using var buffer = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(buffer);
            var raw = buffer.ToArray();
            // The signature covers the body as sent, still compressed, so it is computed before
            // unzipping. A mismatch is only recorded; the answer is 200 either way.
            var signed = context.Request.Headers["Authorization"] == Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(_secret), raw));
            using var json = new MemoryStream();
            using (var gzip = new GZipStream(new MemoryStream(raw), CompressionMode.Decompress))
            {
                gzip.CopyTo(json);
            }

            // Queued before the response is closed, so a sender that has seen the 200 can count on
            // its request being in Requests.
            _requests.Enqueue((context.Request.Url!.AbsolutePath, signed, JsonDocument.Parse(json.ToArray()).RootElement.Clone()));
            context.Response.StatusCode = 200;
            context.Response.Close();
        }
    }
}
