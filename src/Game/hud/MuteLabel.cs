using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>Keeps the mute button's label in step with the setting.</summary>
public sealed class MuteLabel : Component
{
    private UIText _label = null!;
    private GameKeys? _keys;

    /// <summary>Shows on <paramref name="label"/> whether the settings of <paramref name="keys"/> are muted.</summary>
    public void Bind(UIText label, GameKeys keys)
    {
        _label = label;
        _keys = keys;
    }

    protected override void Update()
    {
        bool muted = _keys?.Settings.Muted ?? false;
        _label.Text = muted ? "MUTED" : "SOUND";
    }
}
