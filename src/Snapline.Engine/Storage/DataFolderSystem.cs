namespace Snapline.Engine.Storage;

/// <summary>The systems whose usual data folder place differs.</summary>
public enum DataFolderSystem
{
    /// <summary>Linux and the other XDG desktops.</summary>
    Linux,

    /// <summary>Windows: the roaming application data.</summary>
    Windows,

    /// <summary>macOS: the user's Application Support.</summary>
    MacOS,
}
