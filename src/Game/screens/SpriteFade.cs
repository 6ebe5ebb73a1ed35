using Volley.Engine.UI;

namespace GM.SceneSwitch;

/// <summary>
/// A cover with an opening in the shape of <see cref="sprite"/> that closes and opens: <see cref="black"/>,
/// drawn as a stencil shape, is the opening and <see cref="back"/> (a <see cref="SpriteMask"/>, drawn
/// after it) the cover around it. Covered, the opening has size 0; open it is
/// <see cref="maxSize"/> = 3 × the view's height, so that no part of the cover is on the screen; a
/// view wider than that reaches (about 2.8 : 1, an ultrawide screen) gets its diagonal instead.
/// </summary>
public sealed class SpriteFade : SwitchPanel
{
    public Sprite? sprite;
    public UIImage black = null!;
    public UIImage back = null!;
    public UIRect rect = null!;
    public float maxSize;
    public float duration;
    public Ease easeIn;
    public Ease easeOut;

    protected override void OnCreate()
    {
        base.OnCreate();
        var (w, h) = ViewPixels();
        rect = black.Rect!;
        back.Rect!.Size = new Vector2(w, h);
        black.Sprite = sprite;
        // A round opening clears the view once it spans the view's diagonal.
        maxSize = MathF.Max(3 * h, MathF.Ceiling(MathF.Sqrt((float)w * w + (float)h * h)));
        rect.Size = Vector2.Zero;
        Reveal(Uncover);
    }

    public override void Switch(string n) => CoverThenLoad(n, Cover);

    public override void Run(Action action) => CoverThenRun(action, Cover, Uncover);

    private Tween Cover() => rect.SizeTo(new Vector2(maxSize), Vector2.Zero, duration).SetEase(easeOut);

    // The opening starts at 1 × 1, not at nothing.
    private Tween Uncover() => rect.SizeTo(Vector2.One, new Vector2(maxSize), duration).SetEase(easeIn);
}
