using System.ComponentModel;
using System.Diagnostics;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Where the text font may be: the file in <c>SNAPLINE_FONT</c> alone when that is set, else what the
/// platform's font lookup (fontconfig's <c>fc-match</c>) names for DejaVu Sans Bold, then the usual
/// install folders of DejaVu Sans Bold and Arial Bold.
/// </summary>
public static class FontLocator
{
    /// <summary>The environment variable naming a font file to use instead of the lookup.</summary>
    public const string EnvironmentVariable = "SNAPLINE_FONT";

    /// <summary>What <see cref="Candidates"/> asks fontconfig for.</summary>
    public const string Pattern = "DejaVu Sans:style=Bold";

    private static readonly TimeSpan _lookupTimeout = TimeSpan.FromSeconds(3);

    private static readonly string[] _usualPlaces =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>Font files worth trying, best first; each exists and is a TrueType or OpenType file.</summary>
    public static IEnumerable<string> Candidates(Func<string, string?>? environment = null, Func<string?>? lookup = null)
    {
        var chosen = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        IEnumerable<string?> places = string.IsNullOrWhiteSpace(chosen)
            ? [(lookup ?? FontconfigMatch)(), .. _usualPlaces]
            : [chosen];
        return places.OfType<string>().Where(IsFontFile).Distinct(StringComparer.Ordinal);
    }

    private static bool IsFontFile(string path)
        => File.Exists(path) && Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf";

    // fontconfig answers with its nearest match, which may be another family: still better than none.
    private static string? FontconfigMatch()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(Pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(_lookupTimeout))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the usual folders remain.
            return null;
        }
    }
}
