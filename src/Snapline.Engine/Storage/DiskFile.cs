namespace Snapline.Engine.Storage;

/// <summary>
/// Reads files the game did not write itself (its preferences, level files) without hanging or running
/// out of memory: only regular files are opened, and no more than a cap is read.
/// </summary>
public static class DiskFile
{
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
        var kind = KindOf(path);
        if (kind != FileKind.Regular)
        {
            throw new IOException(kind switch
            {
                FileKind.Missing => "there is no such file",
                FileKind.Directory => "it is a folder, not a file",
                _ => "it is not a regular file (a pipe, socket or device)",
            });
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

    /// <summary>Makes a rename in <paramref name="folder"/> durable across a power loss, where the system allows it.</summary>
    public static void SyncFolder(string folder) => NativeMethods.SyncFolder(folder);
}
