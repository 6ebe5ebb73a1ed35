using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;
using Volley.Game.Art;

namespace Volley.Game.Hud;

/// <summary>
/// Lights the slots a held cannon may be dropped on, by the board's rule (<see cref="BoardRules"/>):
/// a free slot, or a slot whose cannon it would merge with. Nothing is lit while no
/// cannon is held; the held cannon's own slot never is (a drop there sends it back).
/// </summary>
public sealed class SlotHighlight : Component
{
    public SceneNode[] slots = [];

    /// <summary>The renderer of each slot's pad, in slot order.</summary>
    public MeshRenderer[] pads = [];

    /// <summary>Index of the pad's material that is tinted.</summary>
    public int materialIndex = 1;

    public Color litColor = LevelPalette.SlotHighlight;

    /// <summary>Number of cannon levels (merging stops at the top one); set by the builder, as the board input's.</summary>
    public int maxLevel;

    private Color[] _rest = [];
    private bool[] _shown = [];

    /// <summary>Which slots are lit now, in slot order.</summary>
    public IReadOnlyList<bool> Lit => _shown;

    protected override void Start()
    {
        _rest = new Color[pads.Length];
        _shown = new bool[slots.Length];
        for (int i = 0; i < pads.Length; i++)
            _rest[i] = pads[i].Materials[materialIndex]?.MainColor ?? Color.White;
    }

    protected override void Update()
    {
        var held = Held(slots);
        for (int i = 0; i < slots.Length; i++)
        {
            bool on = held != null && IsTarget(slots[i], held, maxLevel);
            if (on == _shown[i])
                continue;
            _shown[i] = on;
            if (i < pads.Length && pads[i].OwnMaterials[materialIndex] is { } material)
                material.MainColor = on ? litColor : _rest[i];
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
