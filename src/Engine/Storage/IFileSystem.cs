namespace Volley.Engine.Storage;

/// <summary>
/// The few file operations the engine's persistent pieces (preferences, log file, analytics) use.
/// Everything they do to disk goes through here, so tests can swap in a layer that fails or
/// "loses power" at a chosen step. Paths are full paths. Errors surface as
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, as the real file system's do.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>
    /// What stands at <paramref name="path"/>. Never blocks: a named pipe is told apart without
    /// waiting for a writer. Cannot-tell (e.g. no permission to look) answers <see cref="FileEntryKind.RegularFile"/>,
    /// so that the read which follows reports the real problem.
    /// </summary>
    FileEntryKind GetKind(string path);

    /// <summary>Creates the folder and its parents; an existing folder is no error.</summary>
    void CreateDirectory(string path);

    /// <summary>Size of the file in bytes, or -1 when there is no such file.</summary>
    long GetLength(string path);

    /// <summary>Last write time (UTC) of the file; <see cref="DateTime.MinValue"/> when it is missing.</summary>
    DateTime GetLastWriteTimeUtc(string path);

    /// <summary>The whole file. Throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates a new empty file for writing; fails when the file already exists.</summary>
    IFileWriter CreateNew(string path);

    /// <summary>Opens the file for appending, creating it when missing.</summary>
    IFileWriter OpenAppend(string path);

    /// <summary>
    /// Renames <paramref name="source"/> (a file, or any other entry such as a folder or a named pipe)
    /// to <paramref name="destination"/>. With <paramref name="overwrite"/> an existing destination
    /// file is replaced in one atomic step.
    /// </summary>
    void Move(string source, string destination, bool overwrite);

    /// <summary>Deletes the file; a missing file is no error.</summary>
    void Delete(string path);

    /// <summary>
    /// Takes the lock kept in the file at <paramref name="path"/> (created when missing, left in
    /// place afterwards) until the returned handle is disposed. The lock is exclusive between
    /// processes and between holders within one process, and a process that dies lets go of it.
    /// Throws <see cref="IOException"/> at once while another holder has it.
    /// </summary>
    IDisposable Lock(string path);

    /// <summary>Full paths of the files in <paramref name="directory"/> matching a wildcard pattern.</summary>
    IReadOnlyList<string> GetFiles(string directory, string searchPattern);
}
