using System.Globalization;
using System.Reflection;

namespace Volley.Game.Bots;

/// <summary>
/// A careless, fast player for soak runs. Every <see cref="minGap"/> to <see cref="maxGap"/> real
/// seconds it does one random thing: presses the buy action whatever the money; drags with the
/// pointer, through the engine's input like a person, from a cannon or from anywhere to a slot, a
/// cannon or anywhere (also off the screen); types a plausible value into one field of the tuning
/// panel, when the panel is open (now and then a malformed one); sets the time scale to a value from 0 to 4; or, rarely
/// (<see cref="reloadChance"/> per action), reloads the scene. Once the level has ended it leaves
/// the time scale alone, so the end screens and the transition can run. Seeded with
/// <see cref="seed"/>; paced in real time, so a time scale of 0 does not stop it.
/// Main thread only.
/// </summary>
public sealed class ChaosPlayer : Component
{
    public int seed;

    public float minGap = 0.05f;

    public float maxGap = 0.5f;

    /// <summary>Chance, per action, that the action is a scene reload.</summary>
    public float reloadChance = 0.003f;

    private static readonly float[] s_timeScales = [0f, 0.25f, 0.5f, 1f, 1f, 2f, 4f];

    // Typing slips the panel must shrug off: it keeps the old value and warns.
    private static readonly string[] s_slips = ["", "abc", "1e400", "\uFF11\uFF12", "NaN", "--", "\n"];
    private static MethodInfo[]? s_tuningHandlers;

    private Random _random = null!;
    private float _wait;
    private int _dragFrames;
    private int _dragFrame;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;

    /// <summary>Actions made so far, by kind: buy, drag, tune, time scale, reload.</summary>
    public int Buys { get; private set; }

    public int Drags { get; private set; }

    public int Tunings { get; private set; }

    public int TimeScaleChanges { get; private set; }

    public int Reloads { get; private set; }

    protected override void Start()
    {
        _random = new Random(seed);
        _wait = NextGap();
    }

    protected override void Update()
    {
        if (_dragFrames > 0)
        {
            Drag();
            return;
        }
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f)
            return;
        _wait = NextGap();
        Act();
    }

    private float NextGap() => minGap + (float)_random.NextDouble() * MathF.Max(0f, maxGap - minGap);

    private void Act()
    {
        if (_random.NextDouble() < reloadChance)
        {
            Reloads++;
            GManager.instance.ReloadScene();
            return;
        }
        int roll = _random.Next(100);
        if (roll < 30)
        {
            Buys++;
            CanonManager.instance.Spawn();
        }
        else if (roll < 65)
        {
            StartDrag();
        }
        else if (roll < 80)
        {
            Tune();
        }
        else if (roll < 90)
        {
            if (GManager.gState != GState.End)
            {
                TimeScaleChanges++;
                int pick = _random.Next(s_timeScales.Length + 1);
                Time.TimeScale = pick < s_timeScales.Length ? s_timeScales[pick] : (float)_random.NextDouble() * 4f;
            }
        }
    }

    private void StartDrag()
    {
        Drags++;
        _dragFrom = _random.NextDouble() < 0.7 ? CannonPoint() : AnyPoint();
        double where = _random.NextDouble();
        _dragTo = where < 0.4 ? SlotPoint() : where < 0.7 ? CannonPoint() : AnyPoint();
        _dragFrames = 2 + _random.Next(20);
        _dragFrame = 0;
        World.Input.State.PointerDown(_dragFrom);
    }

    private void Drag()
    {
        _dragFrame++;
        var state = World.Input.State;
        if (_dragFrame >= _dragFrames)
        {
            _dragFrames = 0;
            state.PointerUp(_dragTo);
            return;
        }
        state.MovePointer(Vector2.Lerp(_dragFrom, _dragTo, (float)_dragFrame / _dragFrames));
    }

    private Vector2 AnyPoint()
    {
        var size = World.Screen.Size;
        return new Vector2(
            (float)(_random.NextDouble() * (size.X + 100) - 50),
            (float)(_random.NextDouble() * (size.Y + 100) - 50));
    }

    private Vector2 SlotPoint()
    {
        var slots = CanonManager.instance.targets;
        if (slots.Length == 0)
            return AnyPoint();
        return ScreenPoint(slots[_random.Next(slots.Length)]);
    }

    private Vector2 CannonPoint()
    {
        var slots = CanonManager.instance.targets;
        if (slots.Length == 0)
            return AnyPoint();
        int start = _random.Next(slots.Length);
        for (int i = 0; i < slots.Length; i++)
        {
            var canon = BoardMoves.CanonOn(slots[(start + i) % slots.Length]);
            if (canon != null)
                return ScreenPoint(canon.Node);
        }
        return AnyPoint();
    }

    private Vector2 ScreenPoint(SceneNode? node)
    {
        var camera = World.MainCamera;
        if (camera == null || node == null)
            return AnyPoint();
        var p = camera.WorldToScreenPoint(node.Position);
        return new Vector2(p.X, p.Y);
    }

    private void Tune()
    {
        // Only an open panel: a closed one may never have read the data asset.
        var panel = SceneObject.Scene?.FindComponent<DataChanger>();
        var handlers = s_tuningHandlers ??= FindTuningHandlers();
        if (panel == null || handlers.Length == 0)
            return;
        var handler = handlers[_random.Next(handlers.Length)];
        Tunings++;
        handler.Invoke(panel, [TuningValue(handler.Name)]);
    }

    private static MethodInfo[] FindTuningHandlers()
    {
        var found = new List<MethodInfo>();
        foreach (var m in typeof(DataChanger).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            var p = m.GetParameters();
            if (m.Name.StartsWith("Change", StringComparison.Ordinal) && p.Length == 1 && p[0].ParameterType == typeof(string))
                found.Add(m);
        }
        // Reflection gives no fixed order; a seeded run must pick the same handler for the same number.
        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return found.ToArray();
    }

    /// <summary>A value a designer might type for the handler, in the current locale's format; now and then a slip.</summary>
    private string TuningValue(string handler)
    {
        var culture = CultureInfo.CurrentCulture;
        if (_random.NextDouble() < 0.1)
            return s_slips[_random.Next(s_slips.Length)];
        if (handler == "ChangeSpawnEnemy")
        {
            int levels = GManager.instance.datas.playerData.characterData.Length;
            int lines = 1 + _random.Next(4);
            var text = new System.Text.StringBuilder();
            for (int i = 0; i < lines; i++)
            {
                if (i > 0)
                    text.Append('\n');
                text.Append(_random.Next(Math.Min(3, levels)).ToString(culture)).Append('-')
                    .Append((1 + _random.Next(8)).ToString(culture)).Append('-')
                    .Append((0.5 + _random.NextDouble() * 2.5).ToString("0.##", culture));
            }
            return text.ToString();
        }
        if (handler.EndsWith("Type", StringComparison.Ordinal))
            return _random.Next(2).ToString(culture);
        if (handler.EndsWith("Value", StringComparison.Ordinal))
            return (1 + _random.Next(3)).ToString(culture);
        if (handler.EndsWith("HP", StringComparison.Ordinal))
            return (5 + _random.Next(200)).ToString(culture);
        if (handler.EndsWith("Damage", StringComparison.Ordinal))
            return (1 + _random.Next(30)).ToString(culture);
        if (handler == "ChangeMoney")
            return (50 + _random.Next(400)).ToString(culture);
        if (handler.EndsWith("Money", StringComparison.Ordinal))
            return _random.Next(30).ToString(culture);
        // Speeds, sizes and multipliers.
        return (0.3 + _random.NextDouble() * 2.7).ToString("0.##", culture);
    }
}
