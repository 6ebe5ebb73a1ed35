using Volley.Engine.UI;

namespace GM.SceneSwitch;

/// <summary>
/// A band across the screen's width, twice the screen's height when covering, that grows and
/// shrinks in height about its pivot. Its pivot stands (<see cref="positionY"/> + 1) half screen
/// heights above the bottom edge: -1, 0 and 1 are the bottom edge, the middle and the top edge.
/// </summary>
public sealed class HorizontalSwitch : SwitchPanel
{
    public float positionY;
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
        Node.Position = new Vector3(p.X, (positionY + 1f) * (h / 2), p.Z);
        rect = GetComponent<UIRect>()!;
        rect.Size = new Vector2(w, 2 * h);
        init = rect.Size;
        Reveal(Uncover);
    }

    public override void Switch(string n) => CoverThenLoad(n, Cover);

    public override void Run(Action action) => CoverThenRun(action, Cover, Uncover);

    private Tween Cover() => rect.SizeTo(new Vector2(init.X, 0f), init, duration).SetEase(easeOut);

    private Tween Uncover() => rect.SizeTo(init, new Vector2(init.X, 0f), duration).SetEase(easeIn);
}
