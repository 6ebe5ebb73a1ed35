using System.Globalization;
using Volley.Engine.Diagnostics;

namespace Volley.Engine.Storage;

/// <summary>
/// The preferences store kept in <c>prefs.json</c> in the data folder.
/// <para>
/// Needs no set-up: the first read or write loads the file. Every change is written through at
/// once, so a value set is on disk when the call returns and <see cref="Flush"/> is never needed;
/// it only retries a save that failed. Setting a value equal to the one this run reads, or deleting
/// a key this run does not have, is no change and writes nothing.
/// </para>
/// <para>
/// Several copies of the game may share one folder. A save writes only the keys this run changed
/// (set or deleted) since its last save, on top of the file as it is on disk at that moment, read
/// again just before it is replaced; so copies keep each other's values, and the last writer wins
/// per key, never per file. Reads answer from this run's view: the file as loaded or last saved,
/// plus this run's changes. The read, merge and replace happen under a lock held in
/// <c>prefs.json.lock</c> (left in the folder), so two saves at the same moment do not lose each
/// other's keys; a lock not had within about a second (or not offered by the folder) lets the save
/// go ahead without it.
/// </para>
/// <para>
/// Saving never leaves a half-written file: the new content goes to a temporary file in the same
/// folder, is forced to disk, and is renamed over <c>prefs.json</c> in one step. Before that, the
/// file being replaced is copied the same way to <c>prefs.json.bak</c>, so the backup is always
/// the last good file. A crash at any moment leaves either the old or the new file. Temporary
/// names are unique per process and save.
/// </para>
/// <para>
/// Loading trusts only what it can read whole, and opens only regular files. A damaged file
/// (empty, cut short, not JSON, wrong value kinds, a repeated key) or one written by a newer version
/// of the format is moved aside as <c>prefs.json.damaged-&lt;time&gt;</c> or
/// <c>prefs.json.v&lt;N&gt;-&lt;time&gt;</c>, a folder, named pipe or socket in its place as
/// <c>prefs.json.not-a-file-&lt;time&gt;</c> (a name already taken gets a number added); the store
/// then starts from the backup when that is good, else from defaults, and says so in one log line.
/// </para>
/// <para>
/// A save that fails (missing or read-only folder, full disk, refused rename) leaves the old file
/// as it was, keeps the value in memory, and is retried with the next change or <see cref="Flush"/>.
/// The first failure writes one warning; later ones stay quiet until a save lands again, which is
/// logged once. Nothing here throws for file problems. Main thread only.
/// </para>
/// </summary>
public sealed class FilePreferences : IPreferences
{
    /// <summary>Name of the preferences file in the data folder.</summary>
    public const string FileName = "prefs.json";

    private const string BackupSuffix = ".bak";
    private const string LockSuffix = ".lock";
    private const string TempPattern = FileName + ".*.tmp";
    private const int MoveAttempts = 5;
    private const int LockAttempts = 50;
    private const string NotAFileTag = "not-a-file";

    // A save takes milliseconds; a temporary file this old was left by a process that died mid-save.
    private static readonly TimeSpan s_staleTempAge = TimeSpan.FromMinutes(10);
    private static int s_tempCounter;

    private readonly Log _log;
    private readonly IFileSystem _fileSystem;
    private readonly TimeProvider _time;
    private readonly bool _useDataFolder;
    private Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // This run's changes not yet on disk: the new value, or null for a deleted key.
    private readonly Dictionary<string, object?> _changes = new(StringComparer.Ordinal);
    private string? _folder;
    private bool _loaded;
    private bool _saveFailing;

    /// <summary>A store in this process's data folder, found and loaded at the first read or write.</summary>
    public FilePreferences(Log log)
        : this(log, null, null, null, useDataFolder: true)
    {
    }

    /// <summary>A store in <paramref name="folder"/> (created at the first save when missing).</summary>
    public FilePreferences(string folder, Log log, IFileSystem? fileSystem = null, TimeProvider? time = null)
        : this(log, folder, fileSystem, time, useDataFolder: false)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
    }

    private FilePreferences(Log log, string? folder, IFileSystem? fileSystem, TimeProvider? time, bool useDataFolder)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _folder = folder;
        _fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        _time = time ?? TimeProvider.System;
        _useDataFolder = useDataFolder;
    }

    /// <summary>Full path of <c>prefs.json</c>, or null when there is no data folder (values then live in memory only).</summary>
    public string? FilePath
    {
        get
        {
            EnsureLoaded();
            return _folder == null ? null : Path.Combine(_folder, FileName);
        }
    }

    /// <summary>True while a change is only in memory because its save failed.</summary>
    internal bool HasUnsavedChanges => _changes.Count > 0;

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key) is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key) is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => Set(key, value);

    public string GetString(string key, string defaultValue = "") =>
        Find(key) is string s ? s : defaultValue;

    /// <summary>Stores <paramref name="value"/> (null as the empty text; a lone surrogate as U+FFFD, so what is read back in a later run is what this run reads).</summary>
    public void SetString(string key, string value) => Set(key, WellFormedText.Of(value));

    public bool HasKey(string key) => Find(key) != null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        key = WellFormedText.Of(key);
        if (_values.Remove(key))
            _changes[key] = null;
        if (_changes.Count > 0)
            Save();
    }

    /// <summary>Retries a save that failed; does nothing when everything is on disk.</summary>
    public void Flush()
    {
        EnsureLoaded();
        if (_changes.Count > 0)
            Save();
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.GetValueOrDefault(WellFormedText.Of(key));
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        key = WellFormedText.Of(key);
        if (!_values.TryGetValue(key, out var old) || !SameValue(old, value))
        {
            _values[key] = value;
            _changes[key] = value;
        }
        if (_changes.Count > 0)
            Save();
    }

    private static bool SameValue(object a, object b) =>
        a is float fa && b is float fb
            ? BitConverter.SingleToInt32Bits(fa) == BitConverter.SingleToInt32Bits(fb)
            : a.Equals(b);

    private string MainPath => Path.Combine(_folder!, FileName);

    private string BackupPath => MainPath + BackupSuffix;

    private string LockPath => MainPath + LockSuffix;

    // ---- loading ----

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (_useDataFolder)
        {
            _folder = DataFolder.ResolvePath();
            if (DataFolder.IgnoredOverride(Environment.GetEnvironmentVariable) is { } ignored)
                _log.Warning($"{ignored} Preferences are kept in {_folder ?? "memory only"}.");
            if (_folder == null)
            {
                _log.Warning($"{DataFolder.NoFolderProblem} Preferences are kept in memory for this run only.");
                return;
            }
        }
        RemoveStaleTemps();

        var main = ReadFile(MainPath);
        if (main.State == PreferencesFileState.Good)
        {
            _values = main.Values!;
            return;
        }
        var backup = ReadFile(BackupPath);
        if (main.State == PreferencesFileState.Missing && backup.State == PreferencesFileState.Missing)
            return;

        if (backup.State == PreferencesFileState.Good)
            _values = backup.Values!;
        var line = $"Preferences in {_folder}: {Describe(MainPath, main)}";
        if (backup.State != PreferencesFileState.Good)
            line += $"; {Describe(BackupPath, backup)}";
        line += backup.State == PreferencesFileState.Good
            ? $"; using the backup {BackupPath}."
            : "; starting from defaults.";
        if (main.State == PreferencesFileState.Missing && backup.State == PreferencesFileState.Good)
            _log.Info(line);
        else
            _log.Warning(line);
    }

    private PreferencesFileContent ReadFile(string path) => ReadFile(path, out _);

    private PreferencesFileContent ReadFile(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            switch (_fileSystem.GetKind(path))
            {
                case FileEntryKind.Missing:
                    return new PreferencesFileContent(PreferencesFileState.Missing, null, 0, string.Empty);
                case FileEntryKind.Folder:
                    return new PreferencesFileContent(PreferencesFileState.NotAFile, null, 0, "a folder");
                case FileEntryKind.Other:
                    return new PreferencesFileContent(PreferencesFileState.NotAFile, null, 0, "a named pipe, socket or device");
            }
            var length = _fileSystem.GetLength(path);
            if (length < 0)
                return new PreferencesFileContent(PreferencesFileState.Missing, null, 0, string.Empty);
            if (length > PreferencesFormat.MaxFileBytes)
                return PreferencesFileContent.Damaged($"{length} bytes is far too large");
            bytes = _fileSystem.ReadAllBytes(path);
            return PreferencesFormat.Parse(bytes);
        }
        catch (FileNotFoundException)
        {
            return new PreferencesFileContent(PreferencesFileState.Missing, null, 0, string.Empty);
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            return new PreferencesFileContent(PreferencesFileState.Unreadable, null, 0, ex.Message);
        }
    }

    /// <summary>Says what is wrong with a file and, for a damaged or newer one, moves it aside first.</summary>
    private string Describe(string path, PreferencesFileContent content)
    {
        var name = Path.GetFileName(path);
        switch (content.State)
        {
            case PreferencesFileState.Missing:
                return $"{name} is missing";
            case PreferencesFileState.Unreadable:
                return $"{name} cannot be read ({content.Problem})";
            case PreferencesFileState.Good:
                return $"{name} is good";
            case PreferencesFileState.NotAFile:
                var kept = MoveAside(path, NotAFileTag, out var moveProblem);
                return kept != null
                    ? $"{name} is {content.Problem}, not a file, kept as {Path.GetFileName(kept)}"
                    : $"{name} is {content.Problem}, not a file, and could not be moved aside ({moveProblem})";
            default:
                var tag = content.State == PreferencesFileState.Newer
                    ? string.Create(CultureInfo.InvariantCulture, $"v{content.Version}")
                    : "damaged";
                var what = content.State == PreferencesFileState.Newer
                    ? $"{name} was written by a newer version of the game ({content.Problem})"
                    : $"{name} is damaged ({content.Problem})";
                var aside = MoveAside(path, tag, out var problem);
                return aside != null
                    ? $"{what}, kept as {Path.GetFileName(aside)}"
                    : $"{what} and could not be moved aside ({problem})";
        }
    }

    private string? MoveAside(string path, string tag, out string problem)
    {
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        problem = string.Empty;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var target = attempt == 0
                ? $"{path}.{tag}-{stamp}"
                : string.Create(CultureInfo.InvariantCulture, $"{path}.{tag}-{stamp}-{attempt}");
            if (_fileSystem.GetKind(target) != FileEntryKind.Missing)
                continue;
            try
            {
                _fileSystem.Move(path, target, overwrite: false);
                return target;
            }
            catch (Exception ex) when (DataFolder.IsFileProblem(ex))
            {
                problem = ex.Message;
                // Taken meanwhile (another copy moving its find aside): try the next name.
                if (_fileSystem.GetKind(target) == FileEntryKind.Missing)
                    return null;
            }
        }
        problem = "every name for it is taken";
        return null;
    }

    private void RemoveStaleTemps()
    {
        try
        {
            var now = _time.GetUtcNow().UtcDateTime;
            foreach (var temp in _fileSystem.GetFiles(_folder!, TempPattern))
            {
                if (now - _fileSystem.GetLastWriteTimeUtc(temp) > s_staleTempAge)
                    _fileSystem.Delete(temp);
            }
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            // Leftovers cost a few bytes; they are tried again at the next start.
        }
    }

    // ---- saving ----

    private void Save()
    {
        if (_folder == null)
            return;
        string? backupProblem;
        try
        {
            _fileSystem.CreateDirectory(_folder);
            using (TakeLock())
            {
                // What is on disk now, so that keys another copy saved since this run loaded stay.
                backupProblem = RefreshBackup(out var onDisk);
                var merged = onDisk ?? new Dictionary<string, object>(_values, StringComparer.Ordinal);
                foreach (var (key, value) in _changes)
                {
                    if (value == null)
                        merged.Remove(key);
                    else
                        merged[key] = value;
                }
                WriteReplacing(MainPath, PreferencesFormat.Serialize(merged));
                _values = merged;
                _changes.Clear();
            }
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            if (!_saveFailing)
                _log.Warning($"Preferences could not be saved to {MainPath}: {ex.Message} The file on disk is unchanged; changes are kept for this run and saved with the next change. Later failures are not reported until a save succeeds.");
            _saveFailing = true;
            return;
        }
        if (_saveFailing)
            _log.Info($"Preferences are saved to {MainPath} again.");
        _saveFailing = false;
        if (backupProblem != null)
            _log.Warning($"Preferences saved, but the backup {BackupPath} could not be refreshed: {backupProblem}");
    }

    /// <summary>
    /// The save lock, or null when it cannot be had: held by another copy for longer than any save
    /// takes (a copy that hangs), or a folder that offers no locks. The save then goes ahead
    /// without it; the atomic replace still keeps the file whole.
    /// </summary>
    private IDisposable? TakeLock()
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return _fileSystem.Lock(LockPath);
            }
            catch (IOException ex) when (attempt < LockAttempts && ex is not (FileNotFoundException or DirectoryNotFoundException))
            {
                Thread.Sleep(Math.Min(attempt, 20));
            }
            catch (Exception ex) when (DataFolder.IsFileProblem(ex))
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Reads the file about to be replaced and copies it to the backup, when it is a good one; its
    /// values come back in <paramref name="values"/>. A damaged or newer file found here (another
    /// program wrote it since loading), something that is not a file, or a file that cannot be
    /// read, is moved aside rather than lost, and <paramref name="values"/> is null; one that
    /// cannot be read or is not a file and cannot be moved aside stops the save.
    /// Returns why the backup could not be written, or null.
    /// </summary>
    private string? RefreshBackup(out Dictionary<string, object>? values)
    {
        values = null;
        var current = ReadFile(MainPath, out var bytes);
        switch (current.State)
        {
            case PreferencesFileState.Good:
                values = current.Values;
                try
                {
                    WriteReplacing(BackupPath, bytes!);
                    return null;
                }
                catch (Exception ex) when (DataFolder.IsFileProblem(ex))
                {
                    return ex.Message;
                }
            case PreferencesFileState.Damaged or PreferencesFileState.Newer:
                _log.Warning($"Preferences in {_folder}: {Describe(MainPath, current)}; it is replaced by this run's values.");
                return null;
            case PreferencesFileState.Unreadable or PreferencesFileState.NotAFile:
                // What cannot be read may still hold a player's progress: it is kept, never written over.
                var tag = current.State == PreferencesFileState.NotAFile ? NotAFileTag : "unreadable";
                var what = current.State == PreferencesFileState.NotAFile
                    ? $"is {current.Problem}, not a file"
                    : $"cannot be read ({current.Problem})";
                var aside = MoveAside(MainPath, tag, out var problem);
                if (aside == null)
                    throw new IOException($"{FileName} {what} and could not be moved aside ({problem}), so it is not replaced.");
                _log.Warning($"Preferences in {_folder}: {FileName} {what}, kept as {Path.GetFileName(aside)}; it is replaced by this run's values.");
                return null;
            default:
                return null;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a fresh temporary file, forces it to disk and renames it over <paramref name="target"/>.</summary>
    private void WriteReplacing(string target, byte[] bytes)
    {
        var temp = string.Create(CultureInfo.InvariantCulture,
            $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref s_tempCounter)}-{Random.Shared.Next(0x10000):x4}.tmp");
        var created = false;
        try
        {
            using (var writer = _fileSystem.CreateNew(temp))
            {
                created = true;
                writer.Write(bytes);
                writer.FlushToDisk();
            }
            MoveOver(temp, target);
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            if (created)
                TryDelete(temp);
            throw;
        }
    }

    // A rename over a file that another process has open can be refused for a moment on some
    // systems; a few quick retries ride that out. Missing files are no such moment.
    private void MoveOver(string source, string target)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                _fileSystem.Move(source, target, overwrite: true);
                return;
            }
            catch (Exception ex) when (attempt < MoveAttempts
                && ex is (IOException or UnauthorizedAccessException) and not (FileNotFoundException or DirectoryNotFoundException))
            {
                Thread.Sleep(attempt * 5);
            }
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            _fileSystem.Delete(path);
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            // The stale-temp sweep at the next start takes it.
        }
    }
}
