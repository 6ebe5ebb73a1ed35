using Volley.Engine.Storage;

namespace Volley.Engine.Diagnostics;

/// <summary>
/// The log file <c>volley.log</c> in the data folder, for <see cref="Log.SetSink"/>. Lines are
/// appended and reach the operating system at once. When the file would pass its size cap it is
/// renamed to <c>volley.log.1</c> (replacing the older one) and a fresh file begun, so at most
/// about twice the cap is kept. A file that cannot be opened, written or rotated is given up with
/// one warning in the log; the game goes on without it.
/// </summary>
public static class LogFile
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string FileName = "volley.log";

    /// <summary>Suffix of the one older file kept by rotation.</summary>
    public const string RotatedSuffix = ".1";

    /// <summary>Default cap of one file, in bytes.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>
    /// Opens the log file in <paramref name="folder"/> (created when missing). Returns the writer to
    /// pass to <see cref="Log.SetSink"/>, or null, with a warning in <paramref name="log"/>, when
    /// there is no usable file. The writer is meant for the log, which calls it under its own lock.
    /// </summary>
    public static TextWriter? Open(string folder, Log log, long maxBytes = DefaultMaxBytes, IFileSystem? fileSystem = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        var files = fileSystem ?? PhysicalFileSystem.Instance;
        var path = Path.Combine(folder, FileName);
        try
        {
            files.CreateDirectory(folder);
            return new CappedLogWriter(path, maxBytes, files, log);
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            log.Warning($"Log file {path} cannot be opened: {ex.Message} Logging continues without a file.");
            return null;
        }
    }

    /// <summary><see cref="Open"/> in this process's data folder; null with a warning when there is none.</summary>
    public static TextWriter? OpenInDataFolder(Log log, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folder = DataFolder.ResolvePath();
        if (folder != null)
            return Open(folder, log, maxBytes);
        log.Warning($"{DataFolder.NoFolderProblem} Logging continues without a file.");
        return null;
    }
}
