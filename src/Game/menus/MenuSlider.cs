using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Menus;

/// <summary>
/// A horizontal slider from 0 to 1: a press or a drag on its track sets the value where the pointer
/// is, <see cref="Nudge"/> (the arrow keys) moves it by <see cref="step"/>. The fill and the knob
/// follow the value; <see cref="Changed"/> is raised for every change. Main thread only.
/// </summary>
public sealed class MenuSlider : Component, IPointerDownHandler, IDragHandler
{
    public UIRect track = null!;
    public UIRect fill = null!;
    public UIRect knob = null!;
    public float step = 0.1f;

    private float _value;

    public event Action<float>? Changed;

    public float Value => _value;

    /// <summary>Shows <paramref name="value"/> (clamped to 0..1) without raising <see cref="Changed"/>.</summary>
    public void Show(float value)
    {
        _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        float width = track.Size.X;
        fill.Size = new Vector2(width * _value, fill.Size.Y);
        knob.AnchoredPosition = new Vector2(width * _value, 0f);
    }

    /// <summary>Sets the value and tells the listeners when it changed.</summary>
    public void Set(float value)
    {
        float before = _value;
        Show(value);
        if (_value != before)
            Changed?.Invoke(_value);
    }

    /// <summary>One step up (positive) or down; the value is kept on whole steps.</summary>
    public void Nudge(int direction)
    {
        float steps = MathF.Round(_value / step) + Math.Sign(direction);
        Set(steps * step);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => SetAt(e.Position);

    void IDragHandler.OnDrag(PointerEvent e) => SetAt(e.Position);

    private void SetAt(Vector2 pixels)
    {
        var r = track.GetScreenRect();
        if (r.Width > 0f)
            Set((pixels.X - r.X) / r.Width);
    }
}
