using Volley.Engine.Rendering;

namespace Volley.Engine.UI;

/// <summary>
/// A text in its rectangle, in <see cref="UIGraphic.Color"/>; lines are separated by '\n'. Does not
/// catch the pointer unless <see cref="UIGraphic.RaycastTarget"/> is set. Main thread only.
/// </summary>
public sealed class UIText : UIGraphic
{
    public UIText()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    private TextContent _content;

    public string Text
    {
        get => _content.Text;
        set => _content.Text = value;
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, the same text as setting
    /// <c>value.ToString(CultureInfo.InvariantCulture)</c>; the digits are written when the text is
    /// next read, so setting a number allocates nothing.
    /// </summary>
    public void SetNumber(long value) => _content.SetNumber(value);

    /// <summary>Height of one line in canvas units (pixels at scale factor 1).</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
