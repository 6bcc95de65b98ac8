namespace Snapline.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on <c>snapline.lock</c>, held for the life of the process
/// and released by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "snapline.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream, string? problem)
    {
        _stream = stream;
        Problem = problem;
    }

    /// <summary>Whether this process holds the folder.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Why the lock could not be taken although no other game holds it (a read-only folder), or null.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>; null when another process holds it. When the lock file
    /// cannot be made at all, the returned lock is not held and says why.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);

        // Opening a pipe waits for a writer, for ever.
        if (DiskFile.InTheWay(path) is { } why)
        {
            return new DataFolderLock(null, $"the lock file {path} is left alone: {why}");
        }

        try
        {
            // Read access is enough to lock, so a lock file left in a folder made read-only still works.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None), null);
        }
        catch (IOException) when (DiskFile.KindOf(path) == FileKind.Regular)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"the lock file {path} cannot be made ({e.Message})");
        }
    }

    /// <inheritdoc />
    public void Dispose() => _stream?.Dispose();
}
