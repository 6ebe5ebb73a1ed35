using Volley.Engine.UI;

namespace GM.SceneSwitch;

/// <summary>
/// A cover made of one band that grows and shrinks along one axis about its pivot: the
/// horizontal and the vertical transition differ only in where the band stands and which of its
/// sides collapses.
/// </summary>
public abstract class BandSwitch : SwitchPanel
{
    public float duration;
    public Ease easeIn;
    public Ease easeOut;
    public UIRect rect = null!;
    public Vector2 init;

    protected override void OnCreate()
    {
        base.OnCreate();
        var (w, h) = ViewPixels();
        var size = Place(w, h);
        rect = GetComponent<UIRect>()!;
        rect.Size = size;
        init = rect.Size;
        Reveal(Uncover);
    }

    public override void Switch(string n) => CoverThenLoad(n, Cover);

    public override void Run(Action action) => CoverThenRun(action, Cover, Uncover);

    /// <summary>Puts the band's pivot in place on a <paramref name="w"/> × <paramref name="h"/> view; returns its covering size.</summary>
    protected abstract Vector2 Place(int w, int h);

    /// <summary>The band's size when it has shrunk away.</summary>
    protected abstract Vector2 Collapsed { get; }

    private Tween Cover() => rect.SizeTo(Collapsed, init, duration).SetEase(easeOut);

    private Tween Uncover() => rect.SizeTo(init, Collapsed, duration).SetEase(easeIn);
}
