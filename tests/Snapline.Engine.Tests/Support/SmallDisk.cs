using System.Diagnostics;

namespace Snapline.Engine.Tests.Support;

/// <summary>
/// A file system of its own, 1 MiB of tmpfs, that a test fills to the last byte and frees again: a real full
/// disk, as the game meets it. Mounting needs root on Linux; <see cref="SmallDiskFactAttribute"/> skips elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<bool> _canMount = new(Probe);

    public SmallDisk()
    {
        Path = Directory.CreateTempSubdirectory("snapline-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", Path);
        DataFolder = Directory.CreateDirectory(System.IO.Path.Combine(Path, "data")).FullName;
    }

    /// <summary>Whether this machine lets the tests mount one.</summary>
    public static bool CanMount => _canMount.Value;

    /// <summary>Where it is mounted.</summary>
    public string Path { get; }

    /// <summary>A folder on it for the game's data.</summary>
    public string DataFolder { get; }

    private string FillFile => System.IO.Path.Combine(Path, "fill");

    /// <summary>Takes every byte that is left.</summary>
    public void Fill()
    {
        using var fill = new FileStream(FillFile, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(chunk);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free()
    {
        // Cut before it goes: a child another test forks at that moment holds the file for a while, and a
        // removed file keeps its bytes while anyone holds it.
        using (var fill = new FileStream(FillFile, FileMode.Open, FileAccess.Write))
        {
            fill.SetLength(0);
        }

        File.Delete(FillFile);
    }

    public void Dispose()
    {
        // Lazy: a child process another test starts at that moment may hold a copy of a handle for a while.
        Run("umount", "--lazy", Path);
        Directory.Delete(Path);
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }

        try
        {
            new SmallDisk().Dispose();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
        }
    }
}
