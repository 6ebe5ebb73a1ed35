namespace Volley.Engine.Input;

/// <summary>
/// A component told, every frame in which the pointer moved, about a press that went down on its
/// object. Main thread, inside the callback guard.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
