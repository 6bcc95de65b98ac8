using System.Globalization;

namespace Snapline.Engine.Storage;

/// <summary>
/// Reads files the game did not write itself (its preferences, level files) without hanging or running
/// out of memory: only regular files are opened, and no more than a cap is read.
/// </summary>
public static class DiskFile
{
    private const int MaxTempNames = 8;

    /// <summary>What <paramref name="path"/> names, following links (on Linux; elsewhere a file counts as regular).</summary>
    public static FileKind KindOf(string path)
        => NativeMethods.KindOf(path)
            ?? (Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing);

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) saying why otherwise.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (KindOf(path) is not FileKind.Regular and var kind)
        {
            throw new IOException(Describe(kind));
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw new IOException($"it is larger than {maxBytes / 1024} KiB");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Why <paramref name="path"/> must not be opened as a file (a folder, or a pipe, whose opening waits for
    /// the other end for ever), or null where it names a regular file or nothing yet.
    /// </summary>
    public static string? InTheWay(string path)
        => KindOf(path) is not (FileKind.Missing or FileKind.Regular) and var kind ? Describe(kind) : null;

    /// <summary>Why a path of this kind is not read or written: "it is a folder, not a file" and the like.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "there is no such file",
        FileKind.Regular => "it is a regular file",
        FileKind.Directory => "it is a folder, not a file",
        _ => "it is not a regular file (a pipe, socket or device)",
    };

    /// <summary>
    /// A name beside <paramref name="path"/> for the temp file of an atomic replace, free to be made with
    /// <see cref="FileMode.CreateNew"/>: <c>path.tmp</c>, or <c>path.tmp-2</c> and on where an entry that is
    /// not a regular file (a folder, a pipe) is in the way. A temp file an earlier run left behind is
    /// removed, a read-only one too. Throws <see cref="IOException"/> when every name is taken.
    /// </summary>
    public static string TempBeside(string path)
    {
        for (var n = 1; n <= MaxTempNames; n++)
        {
            var temp = n == 1 ? path + ".tmp" : $"{path}.tmp-{n.ToString(CultureInfo.InvariantCulture)}";
            var kind = KindOf(temp);
            if (kind == FileKind.Regular)
            {
                try
                {
                    File.Delete(temp);
                    kind = FileKind.Missing;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another name will do.
                }
            }

            if (kind == FileKind.Missing)
            {
                return temp;
            }
        }

        throw new IOException($"no temp file can be made beside {path}: {path}.tmp and the {MaxTempNames - 1} names after it are taken");
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts in a temp file beside it,
    /// flushed to the disk and renamed over, so a crash leaves the old file or the new one whole. Returns why
    /// it could not be done (an entry in the way, a disk that refused it), or null.
    /// </summary>
    public static string? Replace(string path, Action<FileStream> write)
    {
        string? temp = null;
        try
        {
            if (InTheWay(path) is { } why)
            {
                return why;
            }

            temp = TempBeside(path);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DropTemp(temp);
            return e.Message;
        }
    }

    /// <summary>Removes the temp file of a replace that failed, if one was made; one that will not go stays for the next save's <see cref="TempBeside"/> to replace.</summary>
    private static void DropTemp(string? temp)
    {
        if (temp is null)
        {
            return;
        }

        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file stays; the next save replaces it.
        }
    }

    /// <summary>Makes a rename in <paramref name="folder"/> durable across a power loss, where the system allows it.</summary>
    public static void SyncFolder(string folder) => NativeMethods.SyncFolder(folder);
}
