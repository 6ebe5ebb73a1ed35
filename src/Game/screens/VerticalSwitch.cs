using Volley.Engine.UI;

namespace GM.SceneSwitch;

/// <summary>
/// A band over the screen's height, twice the screen's width when covering, that grows and
/// shrinks in width about its pivot. Its pivot stands (<see cref="positionX"/> + 1) half screen
/// widths right of the left edge: -1, 0 and 1 are the left edge, the middle and the right edge.
/// </summary>
public sealed class VerticalSwitch : SwitchPanel
{
    public float positionX;
    public float duration;
    public Ease easeIn;
    public Ease easeOut;
    public UIRect rect = null!;
    public Vector2 init;

    protected override void OnCreate()
    {
        base.OnCreate();
        var (w, h) = ViewPixels();
        var p = Node.Position;
        Node.Position = new Vector3((positionX + 1f) * (w / 2), p.Y, p.Z);
        rect = GetComponent<UIRect>()!;
        rect.Size = new Vector2(2 * w, h);
        init = rect.Size;
        Reveal(Uncover);
    }

    public override void Switch(string n) => CoverThenLoad(n, Cover);

    public override void Run(Action action) => CoverThenRun(action, Cover, Uncover);

    private Tween Cover() => rect.SizeTo(new Vector2(0f, init.Y), init, duration).SetEase(easeOut);

    private Tween Uncover() => rect.SizeTo(init, new Vector2(0f, init.Y), duration).SetEase(easeIn);
}
