using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;

/// <summary>
/// Lights the slots a held cannon may be dropped on: a free slot, or a slot whose cannon it would
/// merge with (the same level, below the top level, not itself held). Nothing is lit while no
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

    /// <summary>Number of cannon levels (merging stops at the top one).</summary>
    public int maxLevel = LevelScene.UnitLevels;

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
            if (CannonOn(slots[i]) is { selected: true } canon)
                return canon;
        }
        return null;
    }

    /// <summary>True when dropping <paramref name="held"/> on <paramref name="slot"/> would move or merge it.</summary>
    public static bool IsTarget(SceneNode slot, Canon held, int maxLevel)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(held);
        var there = CannonOn(slot);
        if (there == null)
            return true;
        return !ReferenceEquals(there, held) && !there.selected && there.level == held.level && held.level < maxLevel - 1;
    }

    // The drop rule looks at the slot's last child, as the board input does.
    private static Canon? CannonOn(SceneNode slot)
    {
        if (slot.ChildCount == 0)
            return null;
        var last = slot.GetChild(slot.ChildCount - 1).SceneObject;
        return last.ActiveSelf ? last.GetComponent<Canon>() : null;
    }
}

/// <summary>
/// Shows the money counting towards its new value over a short time instead of jumping. The game
/// writes the value to a hidden text; this reads the money itself.
/// </summary>
public sealed class MoneyCounter : Component
{
    public UIText text = null!;

    /// <summary>Seconds a change takes to count through, whatever its size.</summary>
    public float duration = 0.35f;

    private double _shown = double.NaN;
    private double _from;
    private double _elapsed;
    private int _target;

    /// <summary>The number on screen.</summary>
    public long Shown => (long)Math.Round(_shown);

    protected override void Update()
    {
        int money = GManager.instance.datas.money;
        if (double.IsNaN(_shown))
        {
            _shown = _target = money;
            Write();
            return;
        }
        if (money != _target)
        {
            _from = _shown;
            _target = money;
            _elapsed = 0;
        }
        if (_shown == _target)
            return;
        _elapsed += World.Time.UnscaledDeltaTime;
        double t = duration > 0f ? Math.Min(1.0, _elapsed / duration) : 1.0;
        _shown = t >= 1.0 ? _target : _from + (_target - _from) * (1 - (1 - t) * (1 - t));
        Write();
    }

    private void Write() => text.SetNumber(Shown);
}

/// <summary>
/// Shakes the camera a little when the player's base loses hit points, unless the setting is off.
/// The shake is an offset on top of the camera's rest position and dies away in game time, so a
/// pause freezes it.
/// </summary>
public sealed class CameraShake : Component
{
    public float amplitude = 0.18f;
    public float duration = 0.3f;

    private Vector3 _rest;
    private int _lastHp = int.MinValue;
    private float _left;
    private int _tick;

    /// <summary>The shake still running, in seconds.</summary>
    public float Left => _left;

    protected override void Start() => _rest = Node.Position;

    protected override void Update()
    {
        int hp = Base.instance != null ? Base.instance.hp : 0;
        bool enabled = DesktopControls.instance?.Settings.CameraShake ?? true;
        if (hp < _lastHp && _lastHp != int.MinValue && enabled)
            _left = duration;
        _lastHp = hp;
        if (_left <= 0f)
            return;
        _left = enabled ? Math.Max(0f, _left - Time.DeltaTime) : 0f;
        if (Time.DeltaTime > 0f)
            _tick++;
        float strength = duration > 0f ? amplitude * _left / duration : 0f;
        // A fixed zig-zag, not random: the same hit shakes the same way.
        float x = (_tick % 2 == 0 ? 1f : -1f) * strength;
        float y = (_tick % 3 - 1) * strength * 0.6f;
        Node.Position = _rest + new Vector3(x, y, 0f);
    }
}

/// <summary>The desktop's additions to the level: pause screen, keys, slot lights, counting money, shake, a mute button (below the tutorial's banner, which spans a portrait screen), the sound cues, the fit to the window's aspect.</summary>
public static class DesktopLayer
{
    public const string PauseTitle = "Paused";

    public static DesktopControls Build(Scene scene, Camera camera, GManager manager, SceneObject gameScreen, UIText money, CanonManager board, UserInput input)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = LevelUI.CreateCanvas(scene, "Pause", sortOrder: 150);
        var screen = LevelUI.CreateFill(canvas.SceneObject, "Pause Screen").SceneObject;
        var dim = screen.AddComponent<UIImage>();
        dim.Sprite = LevelUI.RectSprite;
        dim.Color = new Color(0f, 0f, 0f, 0.55f);
        LevelUI.CreateText(screen, "Title", PauseTitle, LevelUI.TitleSize, LevelPalette.TextLight, new Vector2(0f, 80f), new Vector2(1000f, 220f)).RaycastTarget = false;
        LevelUI.CreateText(screen, "Hint", "Click or press Esc to resume", LevelUI.BodySize, LevelPalette.TextLight, new Vector2(0f, -80f), new Vector2(1000f, 90f)).RaycastTarget = false;
        var resume = screen.AddComponent<Button>();

        var controls = canvas.SceneObject.AddComponent<DesktopControls>();
        controls.pauseScreen = screen;
        resume.OnClick.AddListener(controls.Resume);
        screen.SetActive(false);

        // The game writes the money to a hidden text; the counter shows it counting.
        var hidden = scene.CreateObject("Money Value");
        manager.texts.moneyText = hidden.AddComponent<UIText>();
        hidden.SetActive(false);
        money.SceneObject.AddComponent<MoneyCounter>().text = money;

        var mute = LevelUI.CreateButton(gameScreen, "Mute", "SOUND", LevelPalette.ButtonNeutral, LevelPalette.TextLight, new Vector2(-30f, -270f), new Vector2(200f, 80f), new Vector2(1f, 1f));
        var muteLabel = mute.SceneObject.Node.GetChild(0).SceneObject.GetComponent<UIText>()!;
        mute.OnClick.AddListener(controls.ToggleMute);
        mute.SceneObject.AddComponent<MuteLabel>().Bind(muteLabel);

        camera.SceneObject.AddComponent<CameraShake>();
        camera.SceneObject.AddComponent<AspectFit>();
        canvas.SceneObject.AddComponent<GameSounds>();

        var lights = board.SceneObject.AddComponent<SlotHighlight>();
        lights.slots = board.targets;
        lights.maxLevel = input.maxLevel;
        lights.pads = [.. board.targets.Select(s => s.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!)];
        return controls;
    }
}

/// <summary>Keeps the mute button's label in step with the setting.</summary>
public sealed class MuteLabel : Component
{
    private UIText _label = null!;

    public void Bind(UIText label) => _label = label;

    protected override void Update()
    {
        bool muted = DesktopControls.instance?.Settings.Muted ?? false;
        _label.Text = muted ? "MUTED" : "SOUND";
    }
}
