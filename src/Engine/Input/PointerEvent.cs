using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Input;

/// <summary>What a pointer handler is told. Positions in pixels from the lower-left corner, y up.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 delta, Vector2 pressPosition, SceneObject? objectUnderPointer)
    {
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        ObjectUnderPointer = objectUnderPointer;
    }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the previous event of this press (zero for the press itself).</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the press that this event belongs to went down.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>
    /// The object a press at <see cref="Position"/> would go to now: a UI element with pointer
    /// handlers, else the background receiver; null when UI without handlers covers the point or
    /// nothing takes it.
    /// </summary>
    public SceneObject? ObjectUnderPointer { get; }
}
