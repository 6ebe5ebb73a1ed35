using Volley.Engine.UI;

/// <summary>
/// The win screen's entrance, run at every activation of its object (which also carries the
/// screen's background image): the background dims to alpha 0.4 in 0.1 s; then the confetti plays
/// and the title scales from 0 to 1 in <see cref="duration"/> with out-elastic easing; then the
/// button fades in over a quarter of that; only then can it be clicked. In all 0.1 + 1.25 ×
/// <see cref="duration"/> seconds of game time. Main thread only.
/// </summary>
public sealed class WinPanel : Component
{
    public SceneNode text = null!;
    public UIImage button = null!;
    public float duration;
    public ParticleEffect conteffi = null!;

    protected override void OnActivate()
    {
        var control = button.GetComponent<Button>()!;
        control.Interactable = false;
        button.Color = new Color(1f, 1f, 1f, 0f);
        text.LocalScale = Vector3.Zero;
        var background = GetComponent<UIImage>()!;
        var tweens = World.Tweens;
        background.FadeAlpha(0.4f, 0.1f).OnComplete(() =>
        {
            conteffi.Play();
            tweens.To(Vector3.Zero, Vector3.One, duration, s => text.LocalScale = s, text)
                .SetEase(Ease.OutElastic)
                .OnComplete(() => button.FadeAlpha(1f, duration * 0.25f)
                    .OnComplete(() => control.Interactable = true));
        });
    }
}
