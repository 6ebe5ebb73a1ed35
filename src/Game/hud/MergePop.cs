using Core.Manager;
using Volley.Engine.UI;
using Volley.Game.Art;

namespace Volley.Game.Hud;

/// <summary>
/// Makes a merge pop: the cannon a merge leaves on a slot punches its model's scale up and back,
/// its level label flashes <see cref="flashColor"/> and counts up from the merged cannons' level to
/// its own halfway through. A merge is seen as a slot whose cannon is one level above the one it
/// held the frame before. Only the model's scale and the label change, and the pop runs in real
/// time, so the battle plays the same with or without it. Main thread only.
/// </summary>
public sealed class MergePop : Component
{
    public SceneNode[] slots = [];
    public float duration = 0.4f;

    /// <summary>How far past its size the model swells at the peak (0.35: 135 %).</summary>
    public float punch = 0.35f;

    public Color flashColor = LevelPalette.Gold;

    private (Canon? Canon, int Level, string? Text)[] _seen = [];
    private readonly List<Pop> _pops = new();
    // Pops that have ended, kept for the next merges: a merge then allocates nothing.
    private readonly Stack<Pop> _spare = new();

    /// <summary>Pops running now.</summary>
    public int Running => _pops.Count;

    /// <summary>Merges seen since the scene loaded.</summary>
    public int Seen { get; private set; }

    protected override void Start()
    {
        _seen = new (Canon? Canon, int Level, string? Text)[slots.Length];
        for (int i = 0; i < slots.Length; i++)
            _seen[i] = Look(i);
    }

    protected override void Update()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var now = Look(i);
            var before = _seen[i];
            if (now.Canon != null && before.Canon != null && !now.Canon.selected && now.Level == before.Level + 1)
                Begin(now.Canon, before.Text);
            _seen[i] = now;
        }
        float dt = World.Time.UnscaledDeltaTime;
        for (int p = _pops.Count - 1; p >= 0; p--)
        {
            var pop = _pops[p];
            pop.Elapsed += dt;
            bool gone = pop.Canon.IsDestroyed || !pop.Canon.SceneObject.ActiveInScene || pop.Canon.level != pop.Level;
            if (gone || pop.Elapsed >= duration)
            {
                Retire(p);
                continue;
            }
            float t = pop.Elapsed / duration;
            // Up fast, back with a small overshoot below rest.
            float s = 1f + punch * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f)) * (1f - t * 0.6f);
            pop.Model.LocalScale = pop.RestScale * s;
            var label = pop.Canon.text;
            label.Text = t < 0.5f && pop.FromText != null ? pop.FromText : pop.ToText;
            label.Color = Color.Lerp(flashColor, pop.RestColor, t);
            label.Node.LocalScale = Vector3.One * (1f + 0.5f * MathF.Sin(MathF.PI * t));
        }
    }

    private void Begin(Canon canon, string? fromText)
    {
        Seen++;
        var model = canon.Node.GetChild(canon.level + 1);
        for (int p = _pops.Count - 1; p >= 0; p--)
        {
            if (ReferenceEquals(_pops[p].Canon, canon))
                Retire(p);
        }
        var pop = _spare.Count > 0 ? _spare.Pop() : new Pop();
        pop.Canon = canon;
        pop.Level = canon.level;
        pop.Model = model;
        pop.RestScale = model.LocalScale;
        pop.FromText = fromText;
        pop.ToText = canon.text.Text;
        pop.RestColor = canon.text.Color;
        pop.Elapsed = 0f;
        _pops.Add(pop);
    }

    // Ends pop p and keeps it for a later merge.
    private void Retire(int p)
    {
        var pop = _pops[p];
        End(pop);
        _pops.RemoveAt(p);
        _spare.Push(pop);
    }

    private static void End(Pop pop)
    {
        if (pop.Canon.IsDestroyed)
            return;
        pop.Model.LocalScale = pop.RestScale;
        var label = pop.Canon.text;
        label.Color = pop.RestColor;
        label.Node.LocalScale = Vector3.One;
        if (pop.Canon.level == pop.Level)
            label.Text = pop.ToText;
    }

    private (Canon? Canon, int Level, string? Text) Look(int i)
    {
        var canon = BoardRules.CanonOn(slots[i]);
        return canon == null ? (null, -1, null) : (canon, canon.level, canon.text.Text);
    }

    private sealed class Pop
    {
        public Canon Canon = null!;
        public int Level;
        public SceneNode Model = null!;
        public Vector3 RestScale;
        public string? FromText;
        public string ToText = string.Empty;
        public Color RestColor;
        public float Elapsed;
    }
}
