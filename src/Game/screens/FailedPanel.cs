using Volley.Engine.UI;

/// <summary>
/// The fail screen's entrance, run at every activation of its object (which also carries the
/// screen's background image): the title jumps to local y 1000 (above the screen) on the next
/// frame, the background dims to alpha 0.4 in 0.1 s, the title drops back to its authored place in
/// <see cref="duration"/> with out-elastic easing, then the button fades in over a quarter of that.
/// The button stays clickable throughout. Main thread only.
/// </summary>
public sealed class FailedPanel : Component
{
    public SceneNode text = null!;
    public UIImage button = null!;
    public float duration;

    protected override void OnActivate()
    {
        button.Color = new Color(1f, 1f, 1f, 0f);
        float restY = text.LocalPosition.Y;
        text.LocalMoveYTo(1000f, 0.0001f);
        var background = GetComponent<UIImage>()!;
        background.FadeAlpha(0.4f, 0.1f).OnComplete(() =>
            text.LocalMoveYTo(restY, duration)
                .SetEase(Ease.OutElastic)
                .OnComplete(() => button.FadeAlpha(1f, duration * 0.25f)));
    }
}
