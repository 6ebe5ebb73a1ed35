using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>Keeps the mute button's label in step with the setting.</summary>
public sealed class MuteLabel : Component
{
    private UIText _label = null!;

    public void Bind(UIText label) => _label = label;

    protected override void Update()
    {
        bool muted = GameKeys.instance?.Settings.Muted ?? false;
        _label.Text = muted ? "MUTED" : "SOUND";
    }
}
