using Core.Manager;
using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>Keeps another object shown exactly while this one is active.</summary>
public sealed class ShowWhileActive : Component
{
    public SceneObject target = null!;

    protected override void OnActivate() => target.SetActive(true);

    protected override void OnDeactivate() => target.SetActive(false);
}
