using Core.Manager;
using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>Shows the number of the level being played, counted from 1.</summary>
public sealed class LevelLabel : Component
{
    public UIText text = null!;

    protected override void Start() => text.Text = "Level " + (GManager.instance.level + 1).ToString(System.Globalization.CultureInfo.CurrentCulture);
}
