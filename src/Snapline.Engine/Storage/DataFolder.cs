namespace Snapline.Engine.Storage;

/// <summary>Finds the per-user data folder: a command-line folder, else <c>SNAPLINE_DATA_DIR</c>, else <c>snapline/</c> under the user's application data.</summary>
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

        // Create: without it .NET returns an empty string when the folder does not exist yet.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(appData, "snapline");
    }
}
