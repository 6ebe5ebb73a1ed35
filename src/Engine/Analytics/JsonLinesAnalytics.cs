using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Analytics;

/// <summary>
/// Analytics kept on this machine: each event becomes one JSON line appended to
/// <c>analytics.jsonl</c> in the data folder and one Info line in the log. Nothing is sent anywhere.
/// A line looks like
/// <c>{"time":"2025-01-31T12:00:00.000Z","session":"5f3c9a01","event":"levelCompleted","level":4}</c>,
/// with <c>"extra"</c> when extra text was given; <c>session</c> tells runs of the game apart.
/// When the file cannot be written the event still reaches the log; the problem is logged once,
/// and once more only after writing has worked again. Never throws. Main thread only.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    /// <summary>Name of the analytics file in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly IFileSystem _fileSystem;
    private readonly TimeProvider _time;
    private readonly bool _useDataFolder;
    private readonly string _session = Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
    private string? _folder;
    private bool _folderKnown;
    private bool _failing;

    /// <summary>Analytics in this process's data folder, found at the first event.</summary>
    public JsonLinesAnalytics(Log log)
        : this(null, log)
    {
        _useDataFolder = true;
    }

    /// <summary>Analytics in <paramref name="folder"/>; with a null folder events go to the log only.</summary>
    public JsonLinesAnalytics(string? folder, Log log, IFileSystem? fileSystem = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _folder = folder;
        _fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Full path of the analytics file, or null when events go to the log only.</summary>
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    private string? Folder
    {
        get
        {
            if (_useDataFolder && !_folderKnown)
                _folder = DataFolder.ResolvePath();
            _folderKnown = true;
            return _folder;
        }
    }

    public void Initialize() => Record(new AnalyticsEvent(AnalyticsEventKind.Initialized, 0), null);

    public void LevelStarted(long level, Action? done) => Record(new AnalyticsEvent(AnalyticsEventKind.LevelStarted, level), done);

    public void LevelCompleted(long level, Action? done, string? extra = null) =>
        Record(new AnalyticsEvent(AnalyticsEventKind.LevelCompleted, level, extra), done);

    public void LevelFailed(long level, Action? done, string? extra = null) =>
        Record(new AnalyticsEvent(AnalyticsEventKind.LevelFailed, level, extra), done);

    private void Record(AnalyticsEvent recorded, Action? done)
    {
        var text = recorded.Kind == AnalyticsEventKind.Initialized
            ? "Analytics: initialized"
            : string.Create(CultureInfo.InvariantCulture, $"Analytics: {recorded.Name} level {recorded.Level}");
        if (recorded.Extra != null)
            text += $" ({recorded.Extra})";
        _log.Info(text);
        Append(recorded);
        AnalyticsCallback.Run(done, _log, recorded);
    }

    private void Append(AnalyticsEvent recorded)
    {
        var path = FilePath;
        if (path == null)
        {
            ReportFailure("no data folder is known");
            return;
        }
        try
        {
            _fileSystem.CreateDirectory(Folder!);
            var line = Line(recorded);
            // One write per line: appends of a few bytes land whole even with two copies of the game.
            using var writer = _fileSystem.OpenAppend(path);
            writer.Write(line);
            _failing = false;
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            ReportFailure($"{path} cannot be written: {ex.Message}");
        }
    }

    private void ReportFailure(string problem)
    {
        if (_failing)
            return;
        _failing = true;
        _log.Warning($"Analytics file unavailable ({problem}); events go to the log only.");
    }

    private byte[] Line(AnalyticsEvent recorded)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("session", _session);
            writer.WriteString("event", recorded.Name);
            if (recorded.Kind != AnalyticsEventKind.Initialized)
                writer.WriteNumber("level", recorded.Level);
            if (recorded.Extra != null)
                writer.WriteString("extra", WellFormedText.Of(recorded.Extra));
            writer.WriteEndObject();
        }
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }
}
