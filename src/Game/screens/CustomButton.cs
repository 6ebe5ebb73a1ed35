using Volley.Engine.Input;
using Volley.Engine.UI;

/// <summary>
/// A pressable UI button: a press sinks it by <see cref="moveY"/> along world y and brings the
/// overlay <see cref="fade"/> to <see cref="fadeTarget"/>; the release (wherever the pointer is by
/// then) brings both back over <see cref="moveDuration"/> and raises <see cref="onClick"/> when the
/// button is back up. Earlier tweens are not stopped, so every release that follows a press clicks.
/// Needs a raycast-target graphic on its object or below it.
/// <para>The rest position follows the layout: a window resized, or a canvas scaled, moves the
/// button's place; each press and release takes <see cref="initPos"/> afresh from where the layout
/// puts the button at rest (its anchored position of the first frame, or its local position when it
/// has no UI rect), so the button settles where it now belongs.</para>
/// Main thread only.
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

    private UIRect? _rect;
    private Vector2 _restAnchored;
    private Vector3 _restLocal;

    protected override void Start()
    {
        _rect = GetComponent<UIRect>();
        _restAnchored = _rect?.AnchoredPosition ?? Vector2.Zero;
        _restLocal = Node.LocalPosition;
        initPos = Node.Position;
    }

    /// <summary>The world position the layout gives the button at rest now.</summary>
    private Vector3 RestPosition()
    {
        // A rect's anchored position is what the layout keeps through a resize; its local position is not.
        var offset = _rect != null && !_rect.IsDestroyed
            ? new Vector3(_restAnchored - _rect.AnchoredPosition, 0f)
            : _restLocal - Node.LocalPosition;
        var parent = Node.Parent;
        return Node.Position + (parent != null ? Vector3.TransformNormal(offset, parent.LocalToWorld) : offset);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        initPos = RestPosition();
        Node.MoveYTo(initPos.Y + moveY, moveDuration).SetEase(ease);
        fade.FadeAlpha(fadeTarget, moveDuration).SetEase(ease);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        initPos = RestPosition();
        Node.MoveYTo(initPos.Y, moveDuration).SetEase(ease).OnComplete(onClick.Invoke);
        fade.FadeAlpha(0f, moveDuration).SetEase(ease);
    }
}
