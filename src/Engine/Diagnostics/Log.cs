using System.Globalization;

namespace Volley.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime WrittenAt);

/// <summary>
/// The engine's log. Keeps the most recent lines in memory (for tests, the on-screen console and
/// the tools), counts every line by level, and forwards each line to an optional text sink
/// (the log file). Safe to call from any thread.
/// </summary>
public sealed class Log
{
    private readonly Lock _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly int _capacity;
    private TextWriter? _sink;

    [ThreadStatic]
    private static Log? t_ambient;

    /// <summary>
    /// The log of the world that is running a frame on this thread, for code that has no world at
    /// hand (bound events). Set by the world while it steps or loads.
    /// </summary>
    public static Log? Ambient
    {
        get => t_ambient;
        internal set => t_ambient = value;
    }

    public Log(int capacity = 2000)
    {
        _capacity = Math.Max(1, capacity);
    }

    /// <summary>Raised after a line is written, on the writing thread.</summary>
    public event Action<LogEntry>? Written;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>When set, every line is also written to standard error.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>The most recent lines, oldest first (a copy).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>Sends every later line to <paramref name="sink"/> as well (null stops it).</summary>
    public void SetSink(TextWriter? sink)
    {
        lock (_gate)
        {
            _sink = sink;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception caught by a callback guard, naming what raised it.</summary>
    public void Exception(Exception exception, string where) =>
        Write(LogLevel.Error, $"{where}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>Forgets the counters and the remembered lines (tests, tools between runs).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
            ErrorCount = 0;
            WarningCount = 0;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (_gate)
        {
            if (level == LogLevel.Error)
                ErrorCount++;
            else if (level == LogLevel.Warning)
                WarningCount++;
            _recent.Enqueue(entry);
            while (_recent.Count > _capacity)
                _recent.Dequeue();
            if (_sink != null)
            {
                try
                {
                    _sink.WriteLine(Format(entry));
                    _sink.Flush();
                }
                catch (IOException)
                {
                    // A log file that can no longer be written must not take the game down.
                    _sink = null;
                }
            }
        }
        if (EchoToConsole)
            Console.Error.WriteLine(Format(entry));
        Written?.Invoke(entry);
    }

    public static string Format(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{entry.WrittenAt:yyyy-MM-ddTHH:mm:ss.fffZ} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}");
}
