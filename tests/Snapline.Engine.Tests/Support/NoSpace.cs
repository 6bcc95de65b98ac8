namespace Snapline.Engine.Tests.Support;

/// <summary>The error a write gets from a full disk, with the code the system gives it.</summary>
public static class NoSpace
{
    /// <summary>ENOSPC (ERROR_DISK_FULL on Windows) for a write to <paramref name="path"/>.</summary>
    public static IOException Error(string path)
        => new($"No space left on device : '{path}'", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
}
