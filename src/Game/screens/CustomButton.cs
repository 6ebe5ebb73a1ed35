using Volley.Engine.Input;
using Volley.Engine.UI;

/// <summary>
/// A pressable UI button: a press sinks it by <see cref="moveY"/> along world y and brings the
/// overlay <see cref="fade"/> to <see cref="fadeTarget"/>; the release (wherever the pointer is by
/// then) brings both back over <see cref="moveDuration"/> and raises <see cref="onClick"/> when the
/// button is back up. Earlier tweens are not stopped, so every release that follows a press clicks.
/// Needs a raycast-target graphic on its object or below it. Main thread only.
/// </summary>
public sealed class CustomButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public BoundEvent onClick = new();
    public float moveY;
    private Vector3 initPos;
    public float moveDuration;
    public Ease ease;
    public UIImage fade = null!;
    public float fadeTarget;

    protected override void Start() => initPos = Node.Position;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        Node.MoveYTo(initPos.Y + moveY, moveDuration).SetEase(ease);
        fade.FadeAlpha(fadeTarget, moveDuration).SetEase(ease);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        Node.MoveYTo(initPos.Y, moveDuration).SetEase(ease).OnComplete(onClick.Invoke);
        fade.FadeAlpha(0f, moveDuration).SetEase(ease);
    }
}
