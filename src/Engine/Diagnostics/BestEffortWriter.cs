using System.Text;

namespace Volley.Engine.Diagnostics;

/// <summary>
/// Passes text on to another writer (standard output or error) until that one fails (a full disk,
/// a closed pipe); from then on it drops everything and remembers the first failure, so a program
/// whose console has gone away goes on with its work and can tell at the end what was lost.
/// Thread-safe when the writer it wraps is.
/// </summary>
public sealed class BestEffortWriter : TextWriter
{
    private readonly TextWriter _inner;
    private volatile Exception? _failure;

    public BestEffortWriter(TextWriter inner)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
    }

    /// <summary>The first failure of the wrapped writer, or null while it works.</summary>
    public Exception? Failure => _failure;

    public bool Failed => _failure != null;

    public override Encoding Encoding => _inner.Encoding;

    public override IFormatProvider FormatProvider => _inner.FormatProvider;

    public override void Write(char value) => Pass(value, static (w, c) => w.Write(c));

    public override void Write(string? value) => Pass(value, static (w, s) => w.Write(s));

    public override void Write(char[] buffer, int index, int count) =>
        Pass((buffer, index, count), static (w, b) => w.Write(b.buffer, b.index, b.count));

    public override void WriteLine() => Pass(0, static (w, _) => w.WriteLine());

    public override void WriteLine(string? value) => Pass(value, static (w, s) => w.WriteLine(s));

    public override void Flush() => Pass(0, static (w, _) => w.Flush());

    private void Pass<T>(T value, Action<TextWriter, T> write)
    {
        if (_failure != null)
            return;
        try
        {
            write(_inner, value);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _failure ??= ex;
        }
    }
}
