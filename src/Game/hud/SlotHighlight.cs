using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;
using Volley.Game.Art;

namespace Volley.Game.Hud;

/// <summary>
/// Lights the slots a held cannon may be dropped on, by the board's rule (<see cref="BoardRules"/>):
/// a free slot, or a slot whose cannon it would merge with. The one a release would drop it on now
/// (the board input's <see cref="UserInput.DropSlot"/>) takes <see cref="hoverColor"/> instead, so
/// it stands apart from the other valid ones. Nothing is lit while no cannon is held; the held
/// cannon's own slot never is (a drop there sends it back).
/// </summary>
public sealed class SlotHighlight : Component
{
    public SceneNode[] slots = [];

    /// <summary>The renderer of each slot's pad, in slot order.</summary>
    public MeshRenderer[] pads = [];

    /// <summary>Index of the pad's material that is tinted.</summary>
    public int materialIndex = 1;

    public Color litColor = LevelPalette.SlotHighlight;

    /// <summary>The lit slot under the held cannon.</summary>
    public Color hoverColor = LevelPalette.SlotHover;

    /// <summary>The board input, whose drop slot is marked; none: no slot is marked apart.</summary>
    public UserInput? input;

    /// <summary>Number of cannon levels (merging stops at the top one); set by the builder, as the board input's.</summary>
    public int maxLevel;

    private Color[] _rest = [];
    private bool[] _shown = [];
    private bool[] _hover = [];

    /// <summary>Which slots are lit now, in slot order.</summary>
    public IReadOnlyList<bool> Lit => _shown;

    /// <summary>Index of the lit slot marked as the drop target, or -1.</summary>
    public int Hovered { get; private set; } = -1;

    protected override void Start()
    {
        _rest = new Color[pads.Length];
        _shown = new bool[slots.Length];
        _hover = new bool[slots.Length];
        for (int i = 0; i < pads.Length; i++)
            _rest[i] = pads[i].Materials[materialIndex]?.MainColor ?? Color.White;
    }

    protected override void Update()
    {
        var held = Held(slots);
        var drop = held != null && input != null && !input.IsDestroyed ? input.DropSlot : null;
        Hovered = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            bool on = held != null && IsTarget(slots[i], held, maxLevel);
            bool hover = on && ReferenceEquals(slots[i], drop);
            if (hover)
                Hovered = i;
            if (on == _shown[i] && hover == _hover[i])
                continue;
            _shown[i] = on;
            _hover[i] = hover;
            if (i < pads.Length && pads[i].OwnMaterials[materialIndex] is { } material)
                material.MainColor = hover ? hoverColor : on ? litColor : _rest[i];
        }
    }

    /// <summary>The cannon being dragged, found among the slots' cannons, or null.</summary>
    public static Canon? Held(IReadOnlyList<SceneNode> slots)
    {
        // By index: the interface's enumerator would be a new object at every frame.
        for (int i = 0; i < slots.Count; i++)
        {
            if (BoardRules.CanonOn(slots[i]) is { selected: true } canon)
                return canon;
        }
        return null;
    }

    /// <summary>True when dropping <paramref name="held"/> on <paramref name="slot"/> would move or merge it.</summary>
    public static bool IsTarget(SceneNode slot, Canon held, int maxLevel)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(held);
        return BoardRules.AcceptsDrop(slot, held, maxLevel);
    }
}
