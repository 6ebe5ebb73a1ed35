using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Menus;

/// <summary>Shows on the start screen the level this load plays ("LEVEL 3"), counted from 1.</summary>
public sealed class LevelToPlay : Component
{
    public UIText text = null!;

    // The manager picks the level when the scene goes live, after the screens are built.
    protected override void Start() => text.Text = "LEVEL " + (GManager.instance.level + 1L).ToString(CultureInfo.InvariantCulture);
}
