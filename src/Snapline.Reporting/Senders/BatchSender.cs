using System.Net;
using Microsoft.Data.Sqlite;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// Posts one client's outbox rows to its service, in outbox order, off the frame loop: every interval, when
/// poked (the game paused) and once more at quit. Rows are deleted only once the service accepted them; a
/// batch whose body the service refused is dropped with one log line; every other answer keeps the rows and
/// backs off exponentially, or as long as the service's Retry-After asks (up to a ceiling).
/// </summary>
public abstract class BatchSender : IDisposable
{
    /// <summary>Bytes of an answer's body read at most; the rest is never read.</summary>
    public const int MaxAnswerBytes = 4096;

    /// <summary>Redirects to the same host followed for one request at most; one to another host never is.</summary>
    public const int MaxRedirects = 2;

    private readonly string _folder;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly CancellationTokenSource _stop = new();

    // Cancelled only when the quit budget runs out: a request under way when the game quits is finished, so a
    // batch the service took is not sent a second time.
    private readonly CancellationTokenSource _abandon = new();
    private readonly Backoff _backoff;
    private Outbox? _outbox;
    private Task? _loop;
    private DateTimeOffset _retryAt;
    private DateTimeOffset _quietUntil;
    private bool _failing;
    private long _delivered;

    /// <summary>A sender of <paramref name="client"/>'s rows from the outbox in <paramref name="folder"/>, waiting on <paramref name="time"/>.</summary>
    protected BatchSender(string service, string client, string folder, HttpClient http, ILogSink log, SenderTiming timing, TimeProvider time)
    {
        Service = service;
        Client = client;
        _folder = folder;
        Http = http;
        Log = log;
        Timing = timing;
        _time = time;
        _backoff = new Backoff(timing.FirstBackoff, timing.MaxBackoff);
    }

    /// <summary>The service's name for log lines.</summary>
    public string Service { get; }

    /// <summary>The outbox client whose rows this sender posts.</summary>
    public string Client { get; }

    /// <summary>Rows the service accepted so far.</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    /// <summary>Failures in a row so far.</summary>
    public int Failures => _backoff.Failures;

    /// <summary>
    /// When the loop tries again after the last failure: the backoff's wait, or the service's Retry-After when
    /// that is later. Before a Retry-After has passed nothing is sent at all, not when poked, not at quit.
    /// </summary>
    public DateTimeOffset NextTry => _retryAt > _quietUntil ? _retryAt : _quietUntil;

    /// <summary>The HTTP client requests go through.</summary>
    protected HttpClient Http { get; }

    /// <summary>Where the sender's lines go; never a key.</summary>
    protected ILogSink Log { get; }

    /// <summary>When and how much to send.</summary>
    protected SenderTiming Timing { get; }

    /// <summary>Now, on the sender's clock.</summary>
    protected DateTimeOffset Now => _time.GetUtcNow();

    /// <summary>Whether the sender has what it needs to send at all; rows wait while it has not.</summary>
    protected virtual bool Ready => true;

    /// <summary>Starts the background loop.</summary>
    public void Start() => _loop ??= Task.Run(RunAsync);

    /// <summary>
    /// One pass now, without waiting for the interval (the game paused); done when the pass is. Like the
    /// loop's passes it is cut short only when the game quits past its budget.
    /// </summary>
    public Task<bool> SendNowAsync() => SendPendingAsync(_abandon.Token);

    /// <summary>Sends whatever is left, one pass, until <paramref name="quit"/> ends it; then stops the loop.</summary>
    public async Task StopAsync(CancellationToken quit)
    {
        using var budget = quit.Register(_abandon.Cancel);
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop is not null)
        {
            await _loop.ConfigureAwait(false);
        }

        await SendPendingAsync(quit).ConfigureAwait(false);
    }

    /// <summary>One pass: posts batches until none is left or one fails. Returns false on a failure.</summary>
    public async Task<bool> SendPendingAsync(CancellationToken cancel)
    {
        try
        {
            await _sending.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        try
        {
            if (_time.GetUtcNow() < _quietUntil)
            {
                return false;
            }

            while (Ready)
            {
                var rows = OpenOutbox().Read(Client, Timing.BatchRows);
                if (rows.Count == 0)
                {
                    return true;
                }

                if (!await SendBatchAsync(rows, cancel).ConfigureAwait(false))
                {
                    return false;
                }
            }

            return true;
        }
        catch (SqliteException e)
        {
            // The outbox, not the service, failed (a full disk): say which.
            CloseOutbox();
            return Failed(0, Outbox.Reason(e), line: $"Reporting: {Service} cannot read or update the outbox ({Outbox.Reason(e)}); its events stay there and are sent later.");
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _stop.Cancel();
        _abandon.Cancel();
        CloseOutbox();
        _stop.Dispose();
        _abandon.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Anything the service wants before the first batch (a handshake); false when it failed.</summary>
    protected virtual Task<bool> PrepareAsync(CancellationToken cancel) => Task.FromResult(true);

    /// <summary>The request body for <paramref name="rows"/>, exactly as it will be sent.</summary>
    protected abstract byte[] Encode(IReadOnlyList<OutboxRow> rows);

    /// <summary>Posts <paramref name="body"/> and returns the service's answer.</summary>
    protected abstract Task<ServiceAnswer> PostAsync(byte[] body, CancellationToken cancel);

    /// <summary>
    /// Sends the request <paramref name="request"/> makes for <paramref name="url"/> and returns as soon as the
    /// answer's headers are in, with at most <see cref="MaxAnswerBytes"/> of its body when
    /// <paramref name="readBody"/> asks for it. A 307 or 308 to the same scheme, host and port is followed up
    /// to <see cref="MaxRedirects"/> times (the request made again); one to anywhere else is not followed.
    /// All of it, redirects and body, must be done within <see cref="SenderTiming.RequestTimeout"/> on the
    /// sender's clock, or it is cancelled.
    /// </summary>
    protected async Task<ServiceAnswer> SendAsync(Func<Uri, HttpRequestMessage> request, Uri url, bool readBody, CancellationToken cancel)
    {
        using var timeout = new CancellationTokenSource(Timing.RequestTimeout, _time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeout.Token);
        for (var hops = 0; ; hops++)
        {
            using var message = request(url);
            using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect && response.Headers.Location is { } location && hops < MaxRedirects)
            {
                var next = new Uri(url, location);
                if (Uri.Compare(url, next, UriComponents.SchemeAndServer, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) != 0)
                {
                    return new ServiceAnswer(response.StatusCode, null, [], next.Authority);
                }

                url = next;
                continue;
            }

            return new ServiceAnswer(response.StatusCode, RetryAfter(response), readBody ? await ReadStartAsync(response, either.Token).ConfigureAwait(false) : [], null);
        }
    }

    /// <summary>
    /// An answer other than accepted: logged at the first of a run of failures, the rows kept, the next try
    /// pushed back. Returns false.
    /// </summary>
    protected bool Unanswered(int rows, ServiceAnswer answer, string what = "")
    {
        var status = (int)answer.Status;
        return answer switch
        {
            { RedirectedTo: { } host } => Failed(rows, $"{what}a redirect to another host, {host}, which is not followed"),
            { Result: SendResult.Denied } => Failed(rows, $"HTTP {status}", answer.RetryAfter, $"Reporting: {Service} refused the key or the address ({what}HTTP {status}); the events stay in the outbox and are sent again later."),
            _ => Failed(rows, $"{what}HTTP {status}", answer.RetryAfter),
        };
    }

    /// <summary>A failed request: logged at the first of a run of failures; returns false.</summary>
    protected bool Failed(int rows, string reason, TimeSpan? retryAfter = null, string? line = null)
    {
        var now = _time.GetUtcNow();
        _retryAt = now + _backoff.Fail();
        if (retryAfter is { } asked)
        {
            _quietUntil = now + (asked < Timing.MaxRetryAfter ? asked : Timing.MaxRetryAfter);
        }

        if (!_failing)
        {
            _failing = true;
            var what = rows > 0 ? $"could not take {rows} event(s)" : "cannot be reached";
            Log.Write(line ?? $"Reporting: {Service} {what} ({reason}); the events stay in the outbox and are sent again later.");
        }

        return false;
    }

    private TimeSpan? RetryAfter(HttpResponseMessage response) => response.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date > _time.GetUtcNow() ? date - _time.GetUtcNow() : TimeSpan.Zero,
        _ => null,
    };

    // The start of the body, never more: a service that answers with megabytes costs a few KB.
    private static async Task<byte[]> ReadStartAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[MaxAnswerBytes];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0)
            {
                length += read;
            }

            return buffer[..length];
        }
    }

    private async Task RunAsync()
    {
        var ok = true;
        while (!_stop.IsCancellationRequested)
        {
            var wait = ok ? Timing.Interval : NextTry - _time.GetUtcNow();
            try
            {
                await WaitAsync(wait < TimeSpan.Zero ? TimeSpan.Zero : wait).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            ok = await SendPendingAsync(_abandon.Token).ConfigureAwait(false);
        }
    }

    // Waits on the sender's clock, so a test moves the time instead of sitting through it.
    private Task WaitAsync(TimeSpan wait) => Task.Delay(wait, _time, _stop.Token);

    private async Task<bool> SendBatchAsync(IReadOnlyList<OutboxRow> rows, CancellationToken cancel)
    {
        ServiceAnswer answer;
        var count = rows.Count;
        try
        {
            // The handshake first: what it answers (the service's clock) goes into the body.
            if (!await PrepareAsync(cancel).ConfigureAwait(false))
            {
                return false;
            }

            (count, var body) = Fit(rows);
            if (count == 0)
            {
                OpenOutbox().DeleteRange(Client, rows[0].Id, rows[0].Id);
                Log.Write($"Reporting: an event is larger than {Service} takes in one request ({Timing.MaxRequestBytes} bytes); it is dropped.");
                return true;
            }

            answer = await PostAsync(body, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return Failed(count, e.Message);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failed(count, "the request timed out");
        }

        switch (answer.Result)
        {
            case SendResult.Accepted:
                // First thing after the service took it: a kill before this commits sends the batch again.
                OpenOutbox().DeleteRange(Client, rows[0].Id, rows[count - 1].Id);
                Interlocked.Add(ref _delivered, count);
                _backoff.Reset();
                _failing = false;
                return true;
            case SendResult.Refused:
                OpenOutbox().DeleteRange(Client, rows[0].Id, rows[count - 1].Id);
                Log.Write($"Reporting: {Service} refused a batch of {count} event(s) as malformed (HTTP {(int)answer.Status}); that batch is dropped.");
                return true;
            default:
                return Unanswered(count, answer);
        }
    }

    // The most rows from the front whose body fits one request; halving keeps the number of tries small.
    private (int Count, byte[] Body) Fit(IReadOnlyList<OutboxRow> rows)
    {
        var count = rows.Count;
        while (true)
        {
            var body = Encode(count == rows.Count ? rows : [.. rows.Take(count)]);
            if (body.Length <= Timing.MaxRequestBytes)
            {
                return (count, body);
            }

            if (count == 1)
            {
                return (0, []);
            }

            count /= 2;
        }
    }

    private Outbox OpenOutbox() => _outbox ??= Outbox.Open(_folder, Log, repair: false);

    private void CloseOutbox()
    {
        _outbox?.Dispose();
        _outbox = null;
    }
}
