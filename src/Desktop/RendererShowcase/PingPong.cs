using System.Numerics;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tweening;
using Volley.Engine.UI;

namespace Volley.Desktop.RendererShowcase;

/// <summary>
/// Moves and scales its node back and forth with an eased tween, for ever. A UI element moves its
/// anchored position (x and y of <see cref="From"/> and <see cref="To"/>), so it keeps its anchor
/// when the window is resized; anything else moves its local position, when <see cref="Moves"/>.
/// </summary>
internal sealed class PingPong : Component
{
    private bool _forth = true;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>Whether the position changes at all (a scale-only pulse leaves it alone).</summary>
    public bool Moves { get; set; }

    public Vector3 ScaleFrom { get; set; } = Vector3.One;

    public Vector3 ScaleTo { get; set; } = Vector3.One;

    public float Seconds { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.InOutSine;

    protected override void Start() => Next();

    private void Next()
    {
        var (p0, p1) = _forth ? (From, To) : (To, From);
        var (s0, s1) = _forth ? (ScaleFrom, ScaleTo) : (ScaleTo, ScaleFrom);
        _forth = !_forth;
        var rect = GetComponent<UIRect>();
        World.Tweens.To(0f, 1f, Seconds, t =>
        {
            if (Moves)
            {
                var p = Vector3.Lerp(p0, p1, t);
                if (rect != null)
                    rect.AnchoredPosition = new Vector2(p.X, p.Y);
                else
                    Node.LocalPosition = p;
            }
            Node.LocalScale = Vector3.Lerp(s0, s1, t);
        }, this).SetEase(Ease).OnComplete(Next);
    }
}
