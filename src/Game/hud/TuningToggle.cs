using Core.Manager;
using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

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
