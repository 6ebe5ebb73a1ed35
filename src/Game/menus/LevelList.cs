using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Menus;

/// <summary>
/// The level select: one button per level reached so far (the stored progress and every level
/// before it; the last <see cref="Slots"/> of them when there are more). Choosing one plays it at
/// the next load without touching the stored progress (<see cref="GManager.PlayLevelOnce"/>).
/// Filled afresh each time it opens. Main thread only.
/// </summary>
public sealed class LevelList : Component
{
    /// <summary>Buttons of the list, in order; as many levels as buttons are shown at most.</summary>
    public List<Button> buttons = new();

    public List<UIText> labels = new();

    /// <summary>Raised with the level chosen (an index from 0).</summary>
    public event Action<int>? Chosen;

    private int _first;

    public int Slots => buttons.Count;

    /// <summary>Index of the level on the first button.</summary>
    public int First => _first;

    /// <summary>The furthest level reached (the stored progress).</summary>
    public int Reached { get; private set; }

    protected override void OnActivate() => Refresh();

    /// <summary>Shows the levels reached as the store says now.</summary>
    public void Refresh()
    {
        Reached = GManager.ReachedLevel();
        _first = Math.Max(0, Reached - (Slots - 1));
        for (int i = 0; i < buttons.Count; i++)
        {
            long level = (long)_first + i;
            bool shown = level <= Reached;
            buttons[i].SceneObject.SetActive(shown);
            if (shown)
                labels[i].Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The button at <paramref name="slot"/> was pressed.</summary>
    public void Choose(int slot)
    {
        long level = (long)_first + slot;
        if (slot < 0 || slot >= Slots || level > Reached)
            return;
        Chosen?.Invoke((int)level);
    }
}
