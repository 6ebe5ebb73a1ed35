using System.Text;
using Volley.Engine.Storage;

namespace Volley.Engine.Diagnostics;

/// <summary>
/// The writer behind <see cref="LogFile"/>: UTF-8, "\n" line ends, rotation at the cap. On any
/// file problem it closes the file, tells the log once, and drops everything after that.
/// </summary>
internal sealed class CappedLogWriter : TextWriter
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly IFileSystem _fileSystem;
    private readonly Log _log;
    private IFileWriter? _file;
    private long _length;
    private bool _broken;

    public CappedLogWriter(string path, long maxBytes, IFileSystem fileSystem, Log log)
    {
        _path = path;
        _maxBytes = maxBytes;
        _fileSystem = fileSystem;
        _log = log;
        CoreNewLine = ['\n'];
        _length = Math.Max(0, fileSystem.GetLength(path));
        if (_length >= maxBytes)
            Rotate();
        else
            _file = fileSystem.OpenAppend(path);
    }

    public override Encoding Encoding => s_utf8;

    public override void Write(char value) => Append(value.ToString());

    public override void Write(string? value)
    {
        if (!string.IsNullOrEmpty(value))
            Append(value);
    }

    public override void WriteLine(string? value) => Append((value ?? string.Empty) + "\n");

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file?.Dispose();
            _file = null;
            _broken = true;
        }
        base.Dispose(disposing);
    }

    private void Append(string text)
    {
        if (_broken)
            return;
        // The encoder writes a lone surrogate (half of a cut character pair) as U+FFFD.
        var bytes = s_utf8.GetBytes(text);
        try
        {
            if (_length > 0 && _length + bytes.Length > _maxBytes)
            {
                _file?.Dispose();
                _file = null;
                Rotate();
            }
            _file!.Write(bytes);
            _length += bytes.Length;
        }
        catch (Exception ex) when (DataFolder.IsFileProblem(ex))
        {
            GiveUp(ex);
        }
    }

    private void Rotate()
    {
        _fileSystem.Move(_path, _path + LogFile.RotatedSuffix, overwrite: true);
        _length = 0;
        _file = _fileSystem.OpenAppend(_path);
    }

    private void GiveUp(Exception ex)
    {
        _broken = true;
        try
        {
            _file?.Dispose();
        }
        catch (Exception closing) when (DataFolder.IsFileProblem(closing))
        {
            // Already giving the file up.
        }
        _file = null;
        // The log calls this writer under its lock, which the same thread may take again; the
        // warning below comes back here and is dropped because the writer is already broken.
        _log.Warning($"Log file {_path} can no longer be written: {ex.Message} Logging continues without a file.");
    }
}
