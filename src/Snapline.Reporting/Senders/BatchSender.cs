using System.Net;
using Microsoft.Data.Sqlite;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// Posts one client's outbox rows to its service, in outbox order, off the frame loop: every interval, when
/// poked (the game paused) and once more at quit. Rows are deleted only once the service accepted them; a
/// batch refused as malformed is dropped with one log line; failures back off exponentially.
/// </summary>
public abstract class BatchSender : IDisposable
{
    private readonly string _folder;
    private readonly SemaphoreSlim _poke = new(0, 1);
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly CancellationTokenSource _stop = new();

    // Cancelled only when the quit budget runs out: a request under way when the game quits is finished, so a
    // batch the service took is not sent a second time.
    private readonly CancellationTokenSource _abandon = new();
    private readonly Backoff _backoff;
    private Outbox? _outbox;
    private Task? _loop;
    private TimeSpan _retryIn;
    private bool _failing;
    private long _delivered;

    /// <summary>A sender of <paramref name="client"/>'s rows from the outbox in <paramref name="folder"/>.</summary>
    protected BatchSender(string service, string client, string folder, HttpClient http, ILogSink log, SenderTiming timing)
    {
        Service = service;
        Client = client;
        _folder = folder;
        Http = http;
        Log = log;
        Timing = timing;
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

    /// <summary>The HTTP client requests go through.</summary>
    protected HttpClient Http { get; }

    /// <summary>Where the sender's lines go; never a key.</summary>
    protected ILogSink Log { get; }

    /// <summary>When and how much to send.</summary>
    protected SenderTiming Timing { get; }

    /// <summary>Whether the sender has what it needs to send at all; rows wait while it has not.</summary>
    protected virtual bool Ready => true;

    /// <summary>Starts the background loop.</summary>
    public void Start() => _loop ??= Task.Run(RunAsync);

    /// <summary>Sends soon, without waiting for the interval (the game paused).</summary>
    public void Poke()
    {
        try
        {
            _poke.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already poked.
        }
    }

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
            CloseOutbox();
            return Failed(0, Outbox.Reason(e));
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

    /// <summary>Posts <paramref name="body"/> and returns the service's status.</summary>
    protected abstract Task<HttpStatusCode> PostAsync(byte[] body, CancellationToken cancel);

    /// <summary>A failed request: logged at the first of a run of failures; returns false.</summary>
    protected bool Failed(int rows, string reason)
    {
        _retryIn = _backoff.Fail();
        if (!_failing)
        {
            _failing = true;
            var what = rows > 0 ? $"could not take {rows} event(s)" : "cannot be reached";
            Log.Write($"Reporting: {Service} {what} ({reason}); the events stay in the outbox and are sent again later.");
        }

        return false;
    }

    private async Task RunAsync()
    {
        var wait = Timing.Interval;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await _poke.WaitAsync(wait, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            wait = await SendPendingAsync(_abandon.Token).ConfigureAwait(false) ? Timing.Interval : _retryIn;
        }
    }

    private async Task<bool> SendBatchAsync(IReadOnlyList<OutboxRow> rows, CancellationToken cancel)
    {
        var (count, body) = Fit(rows);
        if (count == 0)
        {
            OpenOutbox().Delete([rows[0].Id]);
            Log.Write($"Reporting: an event is larger than {Service} takes in one request ({Timing.MaxRequestBytes} bytes); it is dropped.");
            return true;
        }

        HttpStatusCode status;
        try
        {
            if (!await PrepareAsync(cancel).ConfigureAwait(false))
            {
                return false;
            }

            status = await PostAsync(body, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return Failed(count, e.Message);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failed(count, "the request timed out");
        }

        var batch = rows.Take(count).Select(r => r.Id).ToList();
        switch (SendResults.FromStatus(status))
        {
            case SendResult.Accepted:
                OpenOutbox().Delete(batch);
                Interlocked.Add(ref _delivered, count);
                _backoff.Reset();
                _failing = false;
                return true;
            case SendResult.Refused:
                OpenOutbox().Delete(batch);
                Log.Write($"Reporting: {Service} refused a batch of {count} event(s) as malformed (HTTP {(int)status}); that batch is dropped.");
                return true;
            default:
                return Failed(count, $"HTTP {(int)status}");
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
