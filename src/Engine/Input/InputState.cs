using System.Numerics;
using System.Text;

namespace Volley.Engine.Input;

/// <summary>
/// The device input for the coming frame. The desktop layer (or a test) fills it between frames:
/// pointer position and primary-button state as they are now, the button's edges since the last
/// frame (so a click shorter than a frame is not lost), typed text and key presses in order. The
/// world's input step reads it at the start of the next frame, then clears the edges and the
/// keyboard events; position, button state and modifiers stay until changed. Main thread only.
/// </summary>
public sealed class InputState
{
    private readonly List<KeyStroke> _strokes = new();

    /// <summary>Pointer position in pixels from the lower-left corner, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button (left mouse button, a finger on the screen) is held now.</summary>
    public bool PrimaryDown { get; set; }

    /// <summary>The primary button went down at least once since the last frame.</summary>
    public bool PrimaryPressed { get; set; }

    /// <summary>The primary button went up at least once since the last frame.</summary>
    public bool PrimaryReleased { get; set; }

    /// <summary>Modifier keys held now; key presses without their own modifiers take these.</summary>
    public KeyModifiers Modifiers { get; set; }

    /// <summary>Typed text and key presses since the last frame, in order.</summary>
    public IReadOnlyList<KeyStroke> Strokes => _strokes;

    /// <summary>Moves the pointer to <paramref name="pixels"/> and presses the primary button there.</summary>
    public void PointerDown(Vector2 pixels)
    {
        PointerPosition = pixels;
        PrimaryDown = true;
        PrimaryPressed = true;
    }

    /// <summary>Moves the pointer to <paramref name="pixels"/> and releases the primary button there.</summary>
    public void PointerUp(Vector2 pixels)
    {
        PointerPosition = pixels;
        PrimaryDown = false;
        PrimaryReleased = true;
    }

    public void MovePointer(Vector2 pixels) => PointerPosition = pixels;

    /// <summary>Adds typed text (printable characters; control characters are dropped by the field).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text))
            _strokes.Add(new KeyStroke(Key.None, Modifiers, text));
    }

    /// <summary>Adds one typed character by its Unicode code point; invalid code points are ignored.</summary>
    public void TypeCharacter(int codePoint)
    {
        if (!Rune.IsValid(codePoint))
            return;
        TypeText(new Rune(codePoint).ToString());
    }

    /// <summary>Adds a key press with the modifiers held now.</summary>
    public void PressKey(Key key) => PressKey(key, Modifiers);

    public void PressKey(Key key, KeyModifiers modifiers)
    {
        if (key != Key.None)
            _strokes.Add(new KeyStroke(key, modifiers, null));
    }

    internal void EndFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        _strokes.Clear();
    }
}
