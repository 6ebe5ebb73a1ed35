using Volley.Engine.Events;
using Volley.Engine.Input;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.UI;

/// <summary>
/// A clickable UI control: <see cref="OnClick"/> is raised when a press that went down on the button
/// while it was <see cref="Interactable"/> is released over the same button while it still is. A
/// button that is not interactable still takes presses, so nothing behind it gets them. Needs a
/// raycast-target graphic on its object or below it. Main thread only.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Whether presses count; switched off, the button ignores them (and may be drawn dimmed).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Held down by a press that may still become a click.</summary>
    public bool IsPressed { get; private set; }

    public BoundEvent OnClick { get; } = new();

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => IsPressed = Interactable;

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && Interactable && ReferenceEquals(e.ObjectUnderPointer, SceneObject))
            OnClick.Invoke();
    }

    protected internal override void OnDeactivate() => IsPressed = false;
}
