namespace Snapline.Engine.Storage;

/// <summary>Finds the per-user data folder: a command-line folder, else <c>SNAPLINE_DATA_DIR</c>, else the system's usual place (<see cref="Default"/>).</summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "SNAPLINE_DATA_DIR";

    /// <summary>The folder to use; <paramref name="commandLine"/> wins when given.</summary>
    public static string Resolve(string? commandLine, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            return Path.GetFullPath(commandLine);
        }

        var fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        return Default(OperatingSystem.IsWindows() ? DataFolderSystem.Windows : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS : DataFolderSystem.Linux, SystemFolder);
    }

    /// <summary>
    /// Each system's usual place: <c>%APPDATA%\Snapline</c> on Windows, <c>~/Library/Application Support/Snapline</c>
    /// on macOS, <c>$XDG_DATA_HOME/snapline</c> (else <c>~/.local/share/snapline</c>) elsewhere;
    /// <paramref name="folder"/> tells where the system keeps one of its special folders.
    /// </summary>
    public static string Default(DataFolderSystem system, Func<Environment.SpecialFolder, string> folder) => system switch
    {
        DataFolderSystem.Windows => Path.Combine(folder(Environment.SpecialFolder.ApplicationData), "Snapline"),
        // .NET's local application data on macOS is ~/Library/Application Support.
        DataFolderSystem.MacOS => Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Snapline"),
        _ => Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "snapline"),
    };

    // Create: without it .NET returns an empty string when the folder does not exist yet.
    private static string SystemFolder(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
}
