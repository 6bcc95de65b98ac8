using System.Runtime.InteropServices;

namespace Snapline.Engine.Storage;

/// <summary>The few Linux calls .NET does not offer: the type of a file, and syncing a folder.</summary>
internal static partial class NativeMethods
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int OpenReadOnlyCloseOnExec = 0x80000;

    // struct statx is laid out the same on every Linux architecture; stx_mode is a u16 at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

    /// <summary>The kind of <paramref name="path"/>, following links; null when the call is not available.</summary>
    public static FileKind? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return Marshal.GetLastPInvokeError() == 2 ? FileKind.Missing : FileKind.Other;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }

        return (BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            _ => FileKind.Other,
        };
    }

    /// <summary>Asks the file system to make a folder's entries (a rename) durable; false when it cannot.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var fd = Open(folder, OpenReadOnlyCloseOnExec);
        if (fd < 0)
        {
            return false;
        }

        var synced = Fsync(fd) == 0;
        _ = Close(fd);
        return synced;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
