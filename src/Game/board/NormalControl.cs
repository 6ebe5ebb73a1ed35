using Volley.Engine.Input;

/// <summary>
/// A drag control on a UI object: reports the pointer's drags to <see cref="move"/> as vectors in
/// screen pixels times <see cref="mult"/>, either as the offset from the press or as the movement
/// since the previous drag event, and raises <see cref="onPointerDown"/> and <see cref="onPointerUp"/>.
/// Without a receiver only the events are raised. Main thread only.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The bound events are the authored onPointerDown/onPointerUp; the handlers are the engine's interface.")]
public class NormalControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public IPlayerMove? move;

    /// <summary>Report the offset from the press instead of the movement since the last drag event.</summary>
    public bool useStartPos;

    /// <summary>Send a zero vector on release.</summary>
    public bool resetWhenUp;

    private Vector2 startPos;

    /// <summary>Vectors shorter than this are not reported.</summary>
    public float minValue;

    public float mult;

    public BoundEvent onPointerDown = new();

    public BoundEvent onPointerUp = new();

    public void OnPointerDown(PointerEvent e)
    {
        startPos = e.Position;
        onPointerDown.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        var v = useStartPos ? e.Position - startPos : e.Delta;
        if (v.Length() < minValue)
            return;
        move?.Move(v * mult);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (resetWhenUp)
            move?.Move(Vector2.Zero);
        onPointerUp.Invoke();
    }
}
