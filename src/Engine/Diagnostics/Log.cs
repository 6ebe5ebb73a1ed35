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
/// (the log file), to standard error when asked, and to its listeners. None of these can take the
/// caller down: a sink that fails is dropped, an echo that fails is stopped, and a listener that
/// throws is removed, each with one line in the log. Safe to call from any thread.
/// </summary>
public sealed class Log
{
    private readonly Lock _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly int _capacity;
    private TextWriter? _sink;
    // Replaced whole on every change, so a line is sent to the listeners without taking the lock
    // and without a copy.
    private Action<LogEntry>[] _listeners = [];
    private volatile TextWriter? _echo;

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

    /// <summary>
    /// Raised after a line is written, on the writing thread. A listener that throws is removed and
    /// the failure written to the log once; the other listeners still get the line.
    /// </summary>
    public event Action<LogEntry>? Written
    {
        add
        {
            if (value == null)
                return;
            lock (_gate)
            {
                _listeners = [.. _listeners, value];
            }
        }
        remove
        {
            if (value == null)
                return;
            lock (_gate)
            {
                Unsubscribe(value);
            }
        }
    }

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>
    /// Where every line is also written (the console), or null. An echo that cannot be written (a
    /// closed or full stream) is switched off with a warning; the file and the listeners go on.
    /// </summary>
    public TextWriter? Echo
    {
        get => _echo;
        set => _echo = value;
    }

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
        if (_echo is { } echo)
            EchoLine(echo, entry);
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](entry);
            }
            catch (Exception ex)
            {
                DropListener(listeners[i], ex);
            }
        }
    }

    private void EchoLine(TextWriter echo, LogEntry entry)
    {
        try
        {
            echo.WriteLine(Format(entry));
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Only the first failure reports; the warning below is not echoed any more.
            if (Interlocked.CompareExchange(ref _echo, null, echo) != echo)
                return;
            Warning($"The console can no longer be written ({(ex.InnerException ?? ex).Message}); the log goes on without it.");
        }
    }

    private void DropListener(Action<LogEntry> listener, Exception ex)
    {
        bool removed;
        lock (_gate)
        {
            removed = Unsubscribe(listener);
        }
        // Another thread may have removed it for the same failure: one line is enough. The line goes
        // to the remaining listeners, so a second bad one is dropped in turn and this ends.
        if (removed)
            Exception(ex, $"log listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} (removed)");
    }

    // Under the lock. Removes the last subscription of the listener, as a multicast delegate does.
    private bool Unsubscribe(Action<LogEntry> listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0)
            return false;
        var rest = new Action<LogEntry>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, rest, 0, at);
        Array.Copy(_listeners, at + 1, rest, at, rest.Length - at);
        _listeners = rest;
        return true;
    }

    public static string Format(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{entry.WrittenAt:yyyy-MM-ddTHH:mm:ss.fffZ} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}");
}
