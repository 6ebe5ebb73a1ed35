using System.Globalization;
using System.Numerics;
using Volley.Engine.Rendering;

namespace Volley.Desktop.RendererShowcase;

/// <summary>
/// Where the showcase puts things and in which colours, in canvas units of its 540 × 960 reference
/// layout (pixels at the default window size, from the lower-left corner), so checks of a
/// screenshot know what to expect where.
/// </summary>
public static class ShowcaseLayout
{
    public const float ReferenceHeight = 960f;

    public static readonly Color Sky = new(0.55f, 0.78f, 0.96f);
    public static readonly Color Grass = new(0.42f, 0.7f, 0.36f);
    public static readonly Color Lane = new(0.86f, 0.78f, 0.6f);
    public static readonly Color Ally = new(0.2f, 0.45f, 0.95f);
    public static readonly Color AllyDark = new(0.12f, 0.2f, 0.45f);
    public static readonly Color Enemy = new(0.92f, 0.26f, 0.22f);
    public static readonly Color EnemyDark = new(0.45f, 0.1f, 0.1f);
    public static readonly Color Face = new(0.08f, 0.08f, 0.12f);
    public static readonly Color ButtonColor = new(0.25f, 0.75f, 0.3f);
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.94f);
    public static readonly Color BarColor = new(0.1f, 0.12f, 0.22f, 0.72f);
    public static readonly Color CoverColor = new(0.02f, 0.03f, 0.08f, 0.42f);

    /// <summary>Margin of the top bar and the bottom panel from the screen's edges.</summary>
    public const float Margin = 12f;

    public const float PanelHeight = 210f;

    public const float BarHeight = 84f;

    /// <summary>Lower-left corner and size of the buy button.</summary>
    public static readonly Vector2 ButtonMin = new(Margin + 24f, Margin + PanelHeight * 0.5f + 10f - 46f);

    public static readonly Vector2 ButtonSize = new(230f, 92f);

    public static Vector2 ButtonCentre => ButtonMin + ButtonSize * 0.5f;

    /// <summary>Diameter of the see-through circle of the tutorial cover, around the button's centre (at its smallest).</summary>
    public const float HoleDiameter = 300f;

    public const string FieldText = "Speed × 1.5";

    /// <summary>Money as the showcase shows it: digits grouped by no-break spaces, then the euro sign.</summary>
    public static string FormatMoney(int money)
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = "\u00A0";
        return money.ToString("#,0", format) + " €";
    }
}
