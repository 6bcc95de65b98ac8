using System.Globalization;
using Snapline.Engine.Replays;

namespace Snapline.Desktop.Hosting;

/// <summary>The runs the window keeps in the data folder: the last few, each bounded in size.</summary>
public static class ReplayFiles
{
    /// <summary>The folder under the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>How many runs are kept, the new one included.</summary>
    public const int Kept = 5;

    /// <summary>Bytes one kept run may take: about an hour and a half at 60 frames a second.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>A fresh file for the run starting now; the oldest runs beyond <see cref="Kept"/> are removed.</summary>
    public static string NewRun(string dataFolder, DateTime utcNow)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(folder);
        var old = Directory.GetFiles(folder, "run-*" + Replay.Extension).Order(StringComparer.Ordinal).ToList();
        foreach (var stale in old.Take(Math.Max(0, old.Count - (Kept - 1))))
        {
            try
            {
                File.Delete(stale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game may still be writing it; it goes next time.
            }
        }

        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"run-{stamp}{Replay.Extension}");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"run-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{Replay.Extension}");
        }

        return path;
    }
}
