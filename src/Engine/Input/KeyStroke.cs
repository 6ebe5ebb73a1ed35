namespace Volley.Engine.Input;

/// <summary>
/// One keyboard event in the order typed: either typed text (<see cref="Key"/> is
/// <see cref="Input.Key.None"/>) or a key press with the modifiers held.
/// </summary>
public readonly record struct KeyStroke(Key Key, KeyModifiers Modifiers, string? Text)
{
    public bool IsText => Key == Key.None;
}
