using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Menus;

/// <summary>
/// Keyboard use of one menu: Tab or Down moves the focus to the next item, Shift+Tab or Up to the
/// one before (both wrap), Left and Right move a focused slider, Enter presses the focused button.
/// The focused item shows its mark. Keys of the frame the menu opens are not taken (the press that
/// opened it must not also press in it). A disabled focus takes no keys: a menu opened over another
/// disables the one below. Main thread only.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The items in focus order: each a button or a slider.</summary>
    public List<SceneObject> items = new();

    /// <summary>One mark per item, shown while the item has the focus (may be null).</summary>
    public List<SceneObject?> marks = new();

    /// <summary>Takes no keys while the game clock is paused (a menu under the pause menu).</summary>
    public bool onlyWhileRunning;

    private long _openedFrame = -1;

    /// <summary>Index of the focused item.</summary>
    public int Focused { get; private set; }

    protected override void OnActivate()
    {
        _openedFrame = Time.FrameCount;
        Focus(0);
    }

    protected override void Update()
    {
        if (Time.FrameCount == _openedFrame || (onlyWhileRunning && Time.Paused))
            return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Tab, KeyModifiers.Shift) || input.GetKeyDown(Key.Up))
            Move(-1);
        else if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Down))
            Move(1);
        if (input.GetKeyDown(Key.Left))
            Slide(-1);
        if (input.GetKeyDown(Key.Right))
            Slide(1);
        if (input.GetKeyDown(Key.Enter))
            Press();
    }

    /// <summary>Moves the focus by <paramref name="delta"/> items, wrapping, past hidden items.</summary>
    public void Move(int delta)
    {
        int n = items.Count;
        if (n == 0)
            return;
        int at = Focused;
        for (int tries = 0; tries < n; tries++)
        {
            at = ((at + delta) % n + n) % n;
            if (items[at].ActiveSelf)
                break;
        }
        Focus(at);
    }

    /// <summary>Gives the focus to item <paramref name="index"/> and shows its mark alone.</summary>
    public void Focus(int index)
    {
        if (items.Count == 0)
            return;
        Focused = Math.Clamp(index, 0, items.Count - 1);
        for (int i = 0; i < marks.Count; i++)
            marks[i]?.SetActive(i == Focused);
    }

    /// <summary>Presses the focused item, as a click on it would.</summary>
    public void Press()
    {
        if (items.Count == 0)
            return;
        var button = items[Focused].GetComponent<Button>();
        if (button != null && button.Interactable && items[Focused].ActiveInScene)
            button.OnClick.Invoke();
    }

    private void Slide(int direction)
    {
        if (items.Count > 0)
            items[Focused].GetComponent<MenuSlider>()?.Nudge(direction);
    }
}
