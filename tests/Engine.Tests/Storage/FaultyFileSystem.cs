using System.Text.RegularExpressions;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

/// <summary>The operations <see cref="FaultyFileSystem"/> can be told to fail.</summary>
internal enum FileOp
{
    CreateDirectory,
    Read,
    CreateNew,
    OpenAppend,
    Write,
    Flush,
    Move,
    Delete,
    Lock,
}

/// <summary>Thrown by <see cref="FaultyFileSystem"/> when it "loses power"; nothing in the engine may catch it.</summary>
internal sealed class SimulatedCrashException : Exception
{
    public SimulatedCrashException()
        : base("simulated power cut")
    {
    }
}

/// <summary>
/// An in-memory file system that models what survives a power cut: file contents are durable only
/// up to the last flush-to-disk; renames, creations and deletions are durable at once (metadata is
/// journaled). It can "crash" right after the N-th mutating step, and fail any operation on request.
/// </summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    private readonly Dictionary<string, FakeFile> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _directories = new(StringComparer.Ordinal);
    private readonly HashSet<string> _locked = new(StringComparer.Ordinal);
    private int _steps;

    /// <summary>Crash right after this many mutating steps (counted from when it was set); null for never.</summary>
    public int? CrashAfterSteps { get; set; }

    /// <summary>True from a crash until <see cref="PowerCycle"/>; every operation then throws.</summary>
    public bool Crashed { get; private set; }

    /// <summary>Asked before every operation; a returned exception is thrown instead of doing it.</summary>
    public Func<FileOp, string, Exception?>? Fault { get; set; }

    /// <summary>When a write is refused by <see cref="Fault"/>, half of its bytes land first (a disk filling up mid-write).</summary>
    public bool WriteHalfBeforeFault { get; set; }

    /// <summary>Time stamped on written files.</summary>
    public DateTime Now { get; set; } = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public IEnumerable<string> FilePaths => _files.Keys.Order(StringComparer.Ordinal);

    public void ArmCrash(int steps)
    {
        _steps = 0;
        CrashAfterSteps = steps;
    }

    /// <summary>Applies the power cut to every file's unsynced bytes and lets the system work again.</summary>
    public void PowerCycle(LossMode mode)
    {
        foreach (var file in _files.Values)
        {
            var unsynced = file.Data.Count - file.SyncedLength;
            if (unsynced <= 0)
                continue;
            switch (mode)
            {
                case LossMode.Dropped:
                    file.Data.RemoveRange(file.SyncedLength, unsynced);
                    break;
                case LossMode.Truncated:
                    file.Data.RemoveRange(file.SyncedLength + unsynced / 2, unsynced - unsynced / 2);
                    break;
                case LossMode.ZeroFilled:
                    for (int i = file.SyncedLength; i < file.Data.Count; i++)
                        file.Data[i] = 0;
                    break;
            }
            file.SyncedLength = file.Data.Count;
        }
        // The process that held locks is gone.
        _locked.Clear();
        Crashed = false;
        CrashAfterSteps = null;
    }

    /// <summary>A deep copy of the files and folders (not the faults), to start each crash case from one state.</summary>
    public FaultyFileSystem Clone()
    {
        var copy = new FaultyFileSystem { Now = Now };
        copy._directories.UnionWith(_directories);
        foreach (var (path, file) in _files)
            copy._files[path] = new FakeFile { Kind = file.Kind, Data = [.. file.Data], SyncedLength = file.SyncedLength, Written = file.Written };
        return copy;
    }

    /// <summary>Puts a durable file in place (test set-up; no faults, no steps).</summary>
    public void Put(string path, byte[] bytes)
    {
        _directories.Add(Path.GetDirectoryName(path)!);
        _files[path] = new FakeFile { Data = [.. bytes], SyncedLength = bytes.Length, Written = Now };
    }

    /// <summary>Puts a named pipe (or another entry that is not a file) in place; reading it fails the test (test set-up).</summary>
    public void PutPipe(string path)
    {
        _directories.Add(Path.GetDirectoryName(path)!);
        _files[path] = new FakeFile { Kind = FileEntryKind.Other, Written = Now };
    }

    /// <summary>What the entry at a path is (test inspection; no faults).</summary>
    public FileEntryKind KindOf(string path) => _files.TryGetValue(path, out var f) ? f.Kind : FileEntryKind.Missing;

    /// <summary>The current bytes of a file (test inspection; no faults), or null.</summary>
    public byte[]? Peek(string path) => _files.TryGetValue(path, out var f) ? [.. f.Data] : null;

    public bool FileExists(string path) => Query(FileOp.Read, path, () => _files.ContainsKey(path));

    public bool DirectoryExists(string path) => Query(FileOp.Read, path, () => _directories.Contains(path));

    public FileEntryKind GetKind(string path) => Query(FileOp.Read, path, () =>
        _files.TryGetValue(path, out var f) ? f.Kind : _directories.Contains(path) ? FileEntryKind.Folder : FileEntryKind.Missing);

    public void CreateDirectory(string path) => Mutate(FileOp.CreateDirectory, path, () =>
    {
        for (var dir = path; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            _directories.Add(dir);
    });

    public long GetLength(string path) => Query(FileOp.Read, path, () => _files.TryGetValue(path, out var f) ? f.Data.Count : -1L);

    public DateTime GetLastWriteTimeUtc(string path) =>
        Query(FileOp.Read, path, () => _files.TryGetValue(path, out var f) ? f.Written : DateTime.MinValue);

    public byte[] ReadAllBytes(string path) => Query(FileOp.Read, path, () =>
        !_files.TryGetValue(path, out var f) ? throw new FileNotFoundException("no such file", path)
        : f.Kind != FileEntryKind.RegularFile ? throw new InvalidOperationException($"'{path}' is not a regular file: reading it would wait for ever")
        : f.Data.ToArray());

    public IFileWriter CreateNew(string path)
    {
        FakeFile? created = null;
        Mutate(FileOp.CreateNew, path, () =>
        {
            RequireFolder(path);
            if (_files.ContainsKey(path))
                throw new IOException($"'{path}' already exists");
            created = new FakeFile { Written = Now };
            _files[path] = created;
        });
        return new Writer(this, path, created!);
    }

    public IFileWriter OpenAppend(string path)
    {
        FakeFile? opened = null;
        Mutate(FileOp.OpenAppend, path, () =>
        {
            RequireFolder(path);
            if (!_files.TryGetValue(path, out opened))
                _files[path] = opened = new FakeFile { Written = Now };
        });
        return new Writer(this, path, opened!);
    }

    public void Move(string source, string destination, bool overwrite) => Mutate(FileOp.Move, source, () =>
    {
        if (!_files.TryGetValue(source, out var file))
            throw new FileNotFoundException("no such file", source);
        RequireFolder(destination);
        if (!overwrite && _files.ContainsKey(destination))
            throw new IOException($"'{destination}' already exists");
        _files.Remove(source);
        _files[destination] = file;
    });

    public void Delete(string path) => Mutate(FileOp.Delete, path, () => _files.Remove(path));

    public IDisposable Lock(string path)
    {
        Mutate(FileOp.Lock, path, () =>
        {
            RequireFolder(path);
            if (_locked.Contains(path))
                throw new IOException($"'{path}' is locked by another holder");
            _files.TryAdd(path, new FakeFile { Written = Now });
            _locked.Add(path);
        });
        return new Held(this, path);
    }

    /// <summary>True while someone holds the lock in <paramref name="path"/>.</summary>
    public bool IsLocked(string path) => _locked.Contains(path);

    public IReadOnlyList<string> GetFiles(string directory, string searchPattern) => Query(FileOp.Read, directory, () =>
    {
        var pattern = new Regex("^" + Regex.Escape(searchPattern).Replace("\\*", ".*", StringComparison.Ordinal).Replace("\\?", ".", StringComparison.Ordinal) + "$");
        return (IReadOnlyList<string>)_files.Keys
            .Where(p => Path.GetDirectoryName(p) == directory && pattern.IsMatch(Path.GetFileName(p)))
            .ToList();
    });

    private void RequireFolder(string path)
    {
        if (!_directories.Contains(Path.GetDirectoryName(path)!))
            throw new DirectoryNotFoundException($"no folder for '{path}'");
    }

    private T Query<T>(FileOp op, string path, Func<T> action)
    {
        Check(op, path);
        return action();
    }

    private void Mutate(FileOp op, string path, Action action)
    {
        Check(op, path);
        action();
        _steps++;
        if (CrashAfterSteps is { } limit && _steps >= limit)
        {
            Crashed = true;
            throw new SimulatedCrashException();
        }
    }

    private void Check(FileOp op, string path)
    {
        if (Crashed)
            throw new SimulatedCrashException();
        var fault = Fault?.Invoke(op, path);
        if (fault != null)
            throw fault;
    }

    private sealed class Held(FaultyFileSystem owner, string path) : IDisposable
    {
        // A process that dies lets go of its locks, so this runs also after a simulated crash.
        public void Dispose() => owner._locked.Remove(path);
    }

    private sealed class FakeFile
    {
        public FileEntryKind Kind { get; init; } = FileEntryKind.RegularFile;

        public List<byte> Data { get; init; } = new();

        public int SyncedLength { get; set; }

        public DateTime Written { get; set; }
    }

    private sealed class Writer(FaultyFileSystem owner, string path, FakeFile file) : IFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            var copy = bytes.ToArray();
            if (owner.WriteHalfBeforeFault && !owner.Crashed && owner.Fault?.Invoke(FileOp.Write, path) is { } fault)
            {
                file.Data.AddRange(copy.AsSpan(0, copy.Length / 2));
                throw fault;
            }
            owner.Mutate(FileOp.Write, path, () =>
            {
                file.Data.AddRange(copy);
                file.Written = owner.Now;
            });
        }

        public void FlushToDisk() => owner.Mutate(FileOp.Flush, path, () => file.SyncedLength = file.Data.Count);

        public void Dispose()
        {
        }
    }
}
