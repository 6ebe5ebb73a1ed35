namespace Volley.Engine.UI;

/// <summary>
/// A picture filling its rectangle: the <see cref="Sprite"/>'s shape (none: a plain rectangle) in
/// <see cref="UIGraphic.Color"/>. Main thread only.
/// </summary>
public class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// The image is a mask shape: it draws no colour but sets the stencil to 1 inside its shape, for
    /// the graphics drawn after it in the same canvas to test against (see <see cref="SpriteMask"/>).
    /// </summary>
    public bool WritesStencil { get; set; }
}
