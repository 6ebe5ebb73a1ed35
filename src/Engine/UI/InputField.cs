using Volley.Engine.Events;
using Volley.Engine.Input;
using Volley.Engine.Rendering;

namespace Volley.Engine.UI;

/// <summary>
/// An editable text in its rectangle, drawn in <see cref="UIGraphic.Color"/> (usually over a
/// background image on the same object).
/// <para>Editing:</para>
/// <list type="bullet">
/// <item>A press on the field focuses it (when <see cref="Interactable"/>); with
/// <see cref="SelectAllOnFocus"/> the whole text is selected, otherwise the caret goes to the end.
/// While focused it takes typed text and the editing keys: Backspace, Delete, Left, Right, Home,
/// End (Shift extends the selection), Ctrl+A (select all). Typing replaces the selection; control
/// characters are dropped; <see cref="CharacterLimit"/> caps typed text.</item>
/// <item>The edit ends, raising <see cref="OnEndEdit"/> once with the text, on Enter (single line;
/// with <see cref="MultiLine"/> Enter starts a new line), on Tab, on a press anywhere else, when
/// another field takes the focus, when the field's object is deactivated, or by
/// <see cref="DeactivateField"/>.</item>
/// <item>Escape cancels: the text goes back to what it was when the edit began and the edit ends
/// without <see cref="OnEndEdit"/>.</item>
/// </list>
/// <see cref="OnValueChanged"/> is raised with the new text whenever the text changes, by typing or
/// by setting <see cref="Text"/>. Caret and selection positions are UTF-16 indices into the text and
/// never split a surrogate pair when moved by keys. Main thread only.
/// </summary>
public sealed class InputField : UIGraphic, IPointerDownHandler
{
    private string _text = string.Empty;
    private string _textAtFocus = string.Empty;
    private int _caret;
    private int _anchor;
    private bool _focused;

    public InputField()
    {
        Color = Color.Black;
    }

    /// <summary>The text; setting it keeps the caret within it and does not end an edit.</summary>
    public string Text
    {
        get => _text;
        set => ReplaceText(value ?? string.Empty);
    }

    /// <summary>Enter starts a new line instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Most characters typing may bring the text to; 0 for no limit. Setting <see cref="Text"/> is not capped.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The field can be focused and edited.</summary>
    public bool Interactable { get; set; } = true;

    public bool SelectAllOnFocus { get; set; } = true;

    /// <summary>Height of one line in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleLeft;

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the text is empty and the field not focused.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public Color PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Raised with the text when an edit ends (not when it is cancelled).</summary>
    public BoundEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the new text whenever the text changes.</summary>
    public BoundEvent<string> OnValueChanged { get; } = new();

    public bool IsFocused => _focused;

    /// <summary>Caret index; setting it moves the caret there and clears the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
        }
    }

    /// <summary>Start of the selection (equal to <see cref="SelectionEnd"/> when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_anchor, _caret);

    public int SelectionEnd => Math.Max(_anchor, _caret);

    public bool HasSelection => _anchor != _caret;

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/> (the caret end moves with Shift).</summary>
    public void SetSelection(int anchor, int caret)
    {
        _anchor = Math.Clamp(anchor, 0, _text.Length);
        _caret = Math.Clamp(caret, 0, _text.Length);
    }

    /// <summary>Focuses the field for editing, ending the edit of any other field.</summary>
    public void ActivateField()
    {
        if (_focused || !Interactable || !IsActiveAndEnabled)
            return;
        _focused = true;
        _textAtFocus = _text;
        if (SelectAllOnFocus)
            SetSelection(0, _text.Length);
        else
            CaretPosition = _text.Length;
        World.Input.SetFocus(this);
    }

    /// <summary>Ends the edit, raising <see cref="OnEndEdit"/> with the text; nothing happens when not focused.</summary>
    public void DeactivateField() => EndEdit();

    /// <summary>Puts back the text from before the edit and ends it without <see cref="OnEndEdit"/>.</summary>
    public void CancelEdit()
    {
        if (!_focused)
            return;
        LeaveFocus();
        ReplaceText(_textAtFocus);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => ActivateField();

    protected internal override void OnDeactivate() => EndEdit();

    internal void EndEdit()
    {
        if (!_focused)
            return;
        LeaveFocus();
        OnEndEdit.Invoke(_text);
    }

    internal void DropFocusSilently() => _focused = false;

    internal void InsertText(string typed)
    {
        if (!_focused)
            return;
        var accepted = Filter(typed);
        if (accepted.Length == 0)
            return;
        int start = SelectionStart;
        string kept = _text.Remove(start, SelectionEnd - start);
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - kept.Length;
            if (room <= 0)
                return;
            if (accepted.Length > room)
            {
                // Never cut between the halves of a surrogate pair.
                if (char.IsHighSurrogate(accepted[room - 1]))
                    room--;
                accepted = accepted[..room];
            }
            if (accepted.Length == 0)
                return;
        }
        _caret = _anchor = start + accepted.Length;
        ReplaceText(kept.Insert(start, accepted));
    }

    internal void HandleKey(Key key, KeyModifiers modifiers)
    {
        if (!_focused)
            return;
        bool shift = (modifiers & KeyModifiers.Shift) != 0;
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection)
                    DeleteSelection();
                else if (_caret > 0)
                    DeleteRange(PreviousStop(_caret), _caret);
                break;
            case Key.Delete:
                if (HasSelection)
                    DeleteSelection();
                else if (_caret < _text.Length)
                    DeleteRange(_caret, NextStop(_caret));
                break;
            case Key.Left:
                if (shift)
                    _caret = PreviousStop(_caret);
                else
                    CaretPosition = HasSelection ? SelectionStart : PreviousStop(_caret);
                break;
            case Key.Right:
                if (shift)
                    _caret = NextStop(_caret);
                else
                    CaretPosition = HasSelection ? SelectionEnd : NextStop(_caret);
                break;
            case Key.Home:
                MoveCaret(LineStart(_caret), shift);
                break;
            case Key.End:
                MoveCaret(LineEnd(_caret), shift);
                break;
            case Key.A when (modifiers & KeyModifiers.Control) != 0:
                SetSelection(0, _text.Length);
                break;
            case Key.Enter:
                if (MultiLine)
                    InsertText("\n");
                else
                    EndEdit();
                break;
            case Key.Tab:
                EndEdit();
                break;
            case Key.Escape:
                CancelEdit();
                break;
        }
    }

    private void LeaveFocus()
    {
        _focused = false;
        CaretPosition = _caret;
        if (SceneObject is { IsTemplate: false, IsDestroyed: false })
            World.Input.ReleaseFocus(this);
    }

    private void ReplaceText(string value)
    {
        if (value == _text)
            return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        OnValueChanged.Invoke(_text);
    }

    private string Filter(string typed)
    {
        Span<char> buffer = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
        int n = 0;
        foreach (char c in typed)
        {
            if (c == '\n' ? MultiLine : !char.IsControl(c))
                buffer[n++] = c;
        }
        return new string(buffer[..n]);
    }

    private void DeleteSelection() => DeleteRange(SelectionStart, SelectionEnd);

    private void DeleteRange(int start, int end)
    {
        _caret = _anchor = start;
        ReplaceText(_text.Remove(start, end - start));
    }

    private void MoveCaret(int to, bool extend)
    {
        if (extend)
            _caret = to;
        else
            CaretPosition = to;
    }

    private int PreviousStop(int index)
    {
        if (index <= 0)
            return 0;
        if (index >= 2 && char.IsLowSurrogate(_text[index - 1]) && char.IsHighSurrogate(_text[index - 2]))
            return index - 2;
        return index - 1;
    }

    private int NextStop(int index)
    {
        if (index >= _text.Length)
            return _text.Length;
        if (index + 1 < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[index + 1]))
            return index + 2;
        return index + 1;
    }

    private int LineStart(int index)
    {
        if (!MultiLine || index == 0)
            return 0;
        int newline = _text.LastIndexOf('\n', index - 1);
        return newline + 1;
    }

    private int LineEnd(int index)
    {
        if (!MultiLine)
            return _text.Length;
        int newline = _text.IndexOf('\n', index);
        return newline < 0 ? _text.Length : newline;
    }
}
