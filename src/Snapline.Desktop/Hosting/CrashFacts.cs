using System.Globalization;
using System.Runtime.InteropServices;
using Snapline.Engine;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// What a crash report says about the run besides the exception: the build, the system, the graphics
/// driver, the level and the input in use. The window fills in what only it knows as it learns it.
/// </summary>
public sealed class CrashFacts
{
    /// <summary>The OpenGL renderer the window's context reports; stays as it is without a window.</summary>
    public string GlRenderer { get; set; } = "none (no window)";

    /// <summary>The input the player used last, or what plays in their place.</summary>
    public string Input { get; set; } = "none yet";

    /// <summary>Facts for a run of these options: a replay or the built-in player is the input then.</summary>
    public static CrashFacts For(PlayOptions options) => new()
    {
        Input = options.Replay is not null ? "the recorded run being replayed"
            : options.AutoPlay is not null ? "the built-in player (--autoplay)"
            : options.Headless ? "none (headless)"
            : "none yet",
    };

    /// <summary>The report's "Key: value" lines, in order; <paramref name="level"/> is the level on screen, if one is.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Lines(int? level) =>
    [
        new("Version", GameBuild.Version),
        new("OS", SystemName()),
        new("OS version", $"{RuntimeInformation.OSDescription} ({Environment.OSVersion.Version}, {RuntimeInformation.OSArchitecture})"),
        new("GL renderer", GlRenderer),
        new("Level", level is { } n ? n.ToString(CultureInfo.InvariantCulture) : "none loaded"),
        new("Input", Input),
    ];

    private static string SystemName()
        => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : RuntimeInformation.OSDescription;
}
