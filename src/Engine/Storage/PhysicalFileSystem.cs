using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Volley.Engine.Storage;

/// <summary>The real file system. Stateless and safe to use from any thread.</summary>
public sealed partial class PhysicalFileSystem : IFileSystem
{
    /// <summary>The one instance.</summary>
    public static PhysicalFileSystem Instance { get; } = new();

    private PhysicalFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public FileEntryKind GetKind(string path)
    {
        if (Directory.Exists(path))
            return FileEntryKind.Folder;
        if (!File.Exists(path))
            return FileEntryKind.Missing;
        // Windows keeps pipes and devices out of the folders a program writes in.
        return OperatingSystem.IsWindows() ? FileEntryKind.RegularFile : UnixKind(path);
    }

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

    public void Move(string source, string destination, bool overwrite)
    {
        if (!overwrite && Directory.Exists(source))
            Directory.Move(source, destination);
        else
            File.Move(source, destination, overwrite);
    }

    public void Delete(string path) => File.Delete(path);

    // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows; both end
    // with the process.
    public IDisposable Lock(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);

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

    // Opening a named pipe to read waits for a writer, so the entry is opened without waiting and
    // asked whether it can seek, which a regular file always can. The .NET file API has no
    // non-blocking open and does not tell a pipe from a file.
    private static FileEntryKind UnixKind(string path)
    {
        int flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? 0x0004 | 0x1000000 // O_RDONLY | O_NONBLOCK | O_CLOEXEC
            : 0x0800 | 0x80000;
        int fd = Open(path, flags);
        if (fd < 0)
        {
            return Marshal.GetLastPInvokeError() switch
            {
                2 => FileEntryKind.Missing, // ENOENT: gone meanwhile
                6 => FileEntryKind.Other, // ENXIO: a socket
                _ => FileEntryKind.RegularFile, // e.g. no permission: the read tells
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return stream.CanSeek ? FileEntryKind.RegularFile : FileEntryKind.Other;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
