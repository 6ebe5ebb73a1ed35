using Core.Manager;
using Volley.Engine.Input;
using Volley.Engine.UI;

/// <summary>
/// Shows a gate's label and tint in the world: the gate writes its authored UI text and image, and
/// this copies them each frame onto the world text above the gate and onto the multiplying panel.
/// </summary>
public sealed class GateLook : Component
{
    public CharacterEvent gate = null!;
    public WorldText label = null!;
    public MeshRenderer panel = null!;

    protected override void Update()
    {
        label.Text = gate.text.Text;
        var material = panel.Material;
        if (material != null && gate.img.SceneObject.ActiveSelf)
            material.MainColor = gate.img.Color;
    }
}

/// <summary>Shows the number of the level being played, counted from 1.</summary>
public sealed class LevelLabel : Component
{
    public UIText text = null!;

    protected override void Start() => text.Text = "Level " + (GManager.instance.level + 1).ToString(System.Globalization.CultureInfo.CurrentCulture);
}

/// <summary>A world text that shows a hit-point count, refreshed every frame.</summary>
public sealed class HitPointText : Component
{
    private WorldText _text = null!;
    private Func<int> _hp = () => 0;
    private int _shown = int.MinValue;

    public void Bind(WorldText text, Func<int> hp)
    {
        _text = text;
        _hp = hp;
    }

    protected override void Update()
    {
        int hp = _hp();
        if (hp == _shown)
            return;
        _shown = hp;
        _text.SetNumber(hp);
    }
}

/// <summary>Opens and closes the tuning panel: by its buttons and by F1. The panel starts closed.</summary>
public sealed class TuningToggle : Component
{
    public SceneObject panel = null!;

    protected override void Start() => panel.SetActive(false);

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.F1))
            Toggle();
    }

    public void Toggle() => panel.SetActive(!panel.ActiveSelf);
}

/// <summary>Keeps another object shown exactly while this one is active.</summary>
public sealed class ShowWhileActive : Component
{
    public SceneObject target = null!;

    protected override void OnActivate() => target.SetActive(true);

    protected override void OnDeactivate() => target.SetActive(false);
}
