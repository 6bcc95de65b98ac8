namespace Snapline.Engine.Replays;

/// <summary>
/// The state hash of one frame worked out on a pool thread: the frame's thread only copies what the hash
/// folds in (<see cref="StateSnapshot"/>) and collects the value a frame later, so a big crowd's hash does
/// not lengthen the frame. One hash at a time; the value is the one <see cref="StateHash.Of(Platform)"/>
/// gives for the scene when it was taken. Allocates nothing once the copy's buffer has grown.
/// </summary>
public sealed class BackgroundStateHash : IThreadPoolWorkItem, IDisposable
{
    private readonly StateSnapshot _snapshot = new();
    private readonly ManualResetEventSlim _done = new(initialState: true);
    private ulong _hash;
    private bool _disposed;

    /// <summary>Whether a hash was started and not yet collected.</summary>
    public bool Pending { get; private set; }

    /// <summary>Copies the state of <paramref name="platform"/> and starts its hash; the one before must be collected.</summary>
    public void Start(Platform platform)
    {
        if (Pending)
        {
            throw new InvalidOperationException("The hash before was not collected.");
        }

        _snapshot.Take(platform);
        Pending = true;
        _done.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits for the hash started last and gives it.</summary>
    public ulong Collect()
    {
        if (!Pending)
        {
            throw new InvalidOperationException("No hash was started.");
        }

        _done.Wait();
        Pending = false;
        return _hash;
    }

    /// <summary>Waits for a hash still being worked out, then frees the wait handle.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _done.Wait();
        _done.Dispose();
    }

    void IThreadPoolWorkItem.Execute()
    {
        _hash = _snapshot.Hash();
        _done.Set();
    }
}
