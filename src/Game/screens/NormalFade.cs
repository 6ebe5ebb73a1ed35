using Volley.Engine.UI;

namespace GM.SceneSwitch;

/// <summary>A cover that fades in and out: the alpha of the UI image on the panel's own object (its colour is authored).</summary>
public sealed class NormalFade : SwitchPanel
{
    public float duration;
    public Ease easeIn;
    public Ease easeOut;

    protected override void OnCreate()
    {
        base.OnCreate();
        Reveal(Uncover);
    }

    public override void Switch(string n) => CoverThenLoad(n, Cover);

    public override void Run(Action action) => CoverThenRun(action, Cover, Uncover);

    private UIImage Image => GetComponent<UIImage>()!;

    private Tween Cover() => Image.FadeAlpha(0f, 1f, duration).SetEase(easeOut);

    private Tween Uncover() => Image.FadeAlpha(1f, 0f, duration).SetEase(easeIn);
}
