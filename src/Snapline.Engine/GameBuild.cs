using System.Reflection;

namespace Snapline.Engine;

/// <summary>
/// This build of the game. Every assembly of the game is stamped with the same version (the root
/// <c>Directory.Build.props</c>); <c>--version</c>, replay headers, crash reports, the log and the
/// analytics events all read it here.
/// </summary>
public static class GameBuild
{
    /// <summary>The version and the commit it was built from, "0.1.0+1a2b3c…" (no commit outside a git checkout).</summary>
    public static string Version { get; } =
        typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameBuild).Assembly.GetName().Version?.ToString()
        ?? "0";
}
