namespace Volley.Engine.Input;

/// <summary>A component told when a press goes down on its object. Main thread, inside the callback guard.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
