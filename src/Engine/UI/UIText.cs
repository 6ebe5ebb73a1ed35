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

    public string Text { get; set; } = string.Empty;

    /// <summary>Height of one line in canvas units (pixels at scale factor 1).</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
