namespace Snapline.Engine.Storage;

/// <summary>What a path names on disk, following symbolic links.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file: the only kind the game reads or replaces.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>Anything else: a pipe, a socket, a device. Opening one can block or never end.</summary>
    Other,
}
