namespace Volley.Engine.Input;

/// <summary>The keys the engine reacts to; the desktop layer reports presses of these (repeats included).</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
    Tab,
    Space,
    F1,
    F3,
    F11,
    M,
    A,
    Up,
    Down,
}
