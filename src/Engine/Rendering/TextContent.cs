using System.Globalization;

namespace Volley.Engine.Rendering;

/// <summary>
/// What a text component shows: a string, or a whole number whose digits are only written when the
/// text is read. Counters, money and hit points change at every kill; where nothing draws them
/// (a headless run) a change costs nothing, and the digits of a drawn one are made once per value
/// and kept (values 0 to 65,535), since counters go up and down through the same values.
/// </summary>
internal struct TextContent
{
    private const int Chunk = 256;
    private const int Chunks = 256;

    // Digits of the values read so far, in chunks made as they are first needed. Main thread only.
    [ThreadStatic]
    private static string?[]?[]? t_digits;

    private string _text;
    private long _number;
    // The number stands in place of the text until it is read.
    private bool _pending;
    // _text holds the digits of _number.
    private bool _isNumber;

    public string Text
    {
        get
        {
            if (_pending)
            {
                _text = Digits(_number);
                _pending = false;
            }
            return _text ?? string.Empty;
        }
        set
        {
            _text = value ?? string.Empty;
            _pending = false;
            _isNumber = false;
        }
    }

    private static string Digits(long value)
    {
        if (value < 0 || value >= Chunk * Chunks)
            return value.ToString(CultureInfo.InvariantCulture);
        int n = (int)value;
        var chunks = t_digits ??= new string?[]?[Chunks];
        var chunk = chunks[n / Chunk] ??= new string?[Chunk];
        return chunk[n % Chunk] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    public void SetNumber(long value)
    {
        if (_isNumber && _number == value)
            return;
        _number = value;
        _isNumber = true;
        _pending = true;
    }
}
