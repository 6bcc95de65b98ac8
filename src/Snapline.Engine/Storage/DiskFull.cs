namespace Snapline.Engine.Storage;

/// <summary>Tells a full disk (or quota) from other write failures: the one trouble that passes by itself.</summary>
public static class DiskFull
{
    // ENOSPC is 28 on Linux and macOS; EDQUOT is 122 on Linux, 69 on macOS.
    private static readonly int[] _unixCodes = [28, OperatingSystem.IsMacOS() ? 69 : 122];

    // ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL as HRESULTs.
    private static readonly int[] _windowsCodes = [unchecked((int)0x80070070), unchecked((int)0x80070027)];

    /// <summary>Whether <paramref name="error"/> is a write refused for want of space.</summary>
    public static bool Is(Exception error)
        => error is IOException && (OperatingSystem.IsWindows() ? _windowsCodes : _unixCodes).Contains(error.HResult);
}
