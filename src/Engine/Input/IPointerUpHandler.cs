namespace Volley.Engine.Input;

/// <summary>
/// A component told when a press that went down on its object is released, wherever the pointer is
/// by then. Main thread, inside the callback guard.
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
