namespace Volley.Engine.Storage;

/// <summary>The real file system. Stateless and safe to use from any thread.</summary>
public sealed class PhysicalFileSystem : IFileSystem
{
    /// <summary>The one instance.</summary>
    public static PhysicalFileSystem Instance { get; } = new();

    private PhysicalFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public long GetLength(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : -1;
    }

    public DateTime GetLastWriteTimeUtc(string path) =>
        File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;

    // Reading shares delete access so that another copy of the game can rename over the file meanwhile.
    public byte[] ReadAllBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public IFileWriter CreateNew(string path) => new Writer(Open(path, FileMode.CreateNew, FileShare.Read));

    // Appended files (log, analytics) may be appended to, renamed or removed by another copy of
    // the game while this one holds them open.
    public IFileWriter OpenAppend(string path) => new Writer(Open(path, FileMode.Append, FileShare.ReadWrite | FileShare.Delete));

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void Delete(string path) => File.Delete(path);

    public IReadOnlyList<string> GetFiles(string directory, string searchPattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, searchPattern) : [];

    // Buffer size 0: every Write goes straight to the operating system, so a line the log wrote
    // is in the file even if the process dies the next moment.
    private static FileStream Open(string path, FileMode mode, FileShare share) =>
        new(path, mode, FileAccess.Write, share, bufferSize: 0);

    private sealed class Writer(FileStream stream) : IFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public void FlushToDisk() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}
