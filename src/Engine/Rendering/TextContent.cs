using System.Globalization;

namespace Volley.Engine.Rendering;

/// <summary>
/// What a text component shows: a string, or a whole number whose digits are only written when the
/// text is read. Counters, money and hit points change at every kill; where nothing draws them
/// (a headless run) a change costs nothing, and a drawn one is written once per new value.
/// </summary>
internal struct TextContent
{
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
                _text = _number.ToString(CultureInfo.InvariantCulture);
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

    public void SetNumber(long value)
    {
        if (_isNumber && _number == value)
            return;
        _number = value;
        _isNumber = true;
        _pending = true;
    }
}
