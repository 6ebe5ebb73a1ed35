using System.Numerics;
using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Input;

namespace Volley.Desktop.Input;

/// <summary>
/// Feeds the mouse and keyboard into the engine's input state once per frame, before the frame is
/// stepped: the pointer in engine screen pixels (origin at the lower-left corner, y up), the left
/// button, typed characters and the editing keys (with key repeat). Window thread only.
/// </summary>
internal static class InputBridge
{
    private static readonly (KeyboardKey Ray, Key Engine)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    /// <summary>Engine screen position of a window position (pixels from the top-left, y down).</summary>
    public static Vector2 ToEngineScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    public static void Fill(World world)
    {
        var state = world.Input.State;
        var pointer = ToEngineScreen(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        state.Modifiers = Modifiers();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            state.PointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            state.PointerUp(pointer);
        state.MovePointer(pointer);
        state.PrimaryDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            state.TypeCharacter(c);
        // Presses come from raylib's queue, in order, so a key that went down and up between two
        // frames still counts; held keys repeat.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = EngineKey((KeyboardKey)k);
            if (key != Key.None)
                state.PressKey(key);
        }
        foreach (var (ray, key) in Keys)
        {
            if (Raylib.IsKeyPressedRepeat(ray))
                state.PressKey(key);
        }
    }

    private static Key EngineKey(KeyboardKey ray)
    {
        foreach (var (r, key) in Keys)
        {
            if (r == ray)
                return key;
        }
        return Key.None;
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
            m |= KeyModifiers.Control;
        // The command key does what Control does elsewhere (select all) on a Mac.
        if (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)))
            m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            m |= KeyModifiers.Alt;
        return m;
    }
}
