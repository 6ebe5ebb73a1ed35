namespace Volley.Engine.Storage;

/// <summary>What stands at a path, as <see cref="IFileSystem.GetKind"/> tells it.</summary>
public enum FileEntryKind
{
    /// <summary>Nothing.</summary>
    Missing,

    /// <summary>A regular file (also when reached through a symbolic link). A device that reads like a file (one that can seek) counts as one.</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>Something that is neither: a named pipe, a socket, a device that cannot seek. Opening one to read may wait for ever.</summary>
    Other,
}
