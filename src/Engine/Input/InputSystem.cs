using System.Numerics;
using System.Text;
using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Engine.Input;

/// <summary>
/// The input step of the frame. It reads <see cref="State"/>, keeps the frame's view of the pointer
/// and keyboard for components (<see cref="PointerPosition"/>, <see cref="IsPrimaryDown"/>,
/// <see cref="GetKeyDown(Key)"/>, ...), and routes pointer and keyboard events:
/// <list type="bullet">
/// <item>A press goes to the topmost UI element under the pointer (highest canvas
/// <see cref="Canvas.SortOrder"/>, then the graphic drawn last): from the raycast-target graphic hit,
/// the nearest object upward (up to its canvas) with an active, enabled component implementing
/// <see cref="IPointerDownHandler"/>, <see cref="IDragHandler"/> or <see cref="IPointerUpHandler"/>.
/// A raycast target with no such object above it swallows the press: it is UI, nothing behind it
/// gets it. Where no UI graphic is hit, the press goes to <see cref="BackgroundReceiver"/>.</item>
/// <item>The object that got the press captures the pointer: every frame the pointer moves while the
/// button is held it gets a drag step, and it gets the release wherever the pointer is then.
/// Each handler component of the object is called, each inside the callback guard.</item>
/// <item>A press anywhere but on the focused input field ends its edit first. Typed text and editing
/// keys go to the focused field and are not seen as key presses by the game; F1, F3 and F11 always
/// are.</item>
/// </list>
/// Unloading a scene drops the capture, the focus and a background receiver of that scene without
/// calling anything. Main thread only.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<KeyStroke> _keys = new();
    private readonly StringBuilder _typed = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIGraphic> _graphics = new();
    private Vector2 _pointer;
    private Vector2 _delta;
    private bool _down;
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;
    private bool _gestureDown;
    private SceneObject? _capture;
    private Vector2 _pressPosition;
    private Vector2 _lastEventPosition;
    private bool _started;
    private InputField? _focused;
    private KeyModifiers _modifiers;

    internal InputSystem(World world)
    {
        _world = world;
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>What the desktop layer (or a test) fills for the coming frame.</summary>
    public InputState State { get; } = new();

    /// <summary>Where presses go that hit no UI graphic: an object whose components implement the pointer handlers.</summary>
    public SceneObject? BackgroundReceiver { get; set; }

    /// <summary>Pointer position this frame, in pixels from the lower-left corner, y up.</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    internal Vector2 PointerDelta => _delta;

    /// <summary>The primary button is held this frame.</summary>
    public bool IsPrimaryDown => _down;

    /// <summary>The primary button went down since the previous frame.</summary>
    internal bool WasPrimaryPressed => _pressedThisFrame;

    /// <summary>The primary button went up since the previous frame.</summary>
    internal bool WasPrimaryReleased => _releasedThisFrame;

    /// <summary>Modifier keys held this frame.</summary>
    public KeyModifiers Modifiers => _modifiers;

    /// <summary>Text typed this frame while no input field had the focus.</summary>
    internal string TypedText => _typed.ToString();

    /// <summary>The input field being edited, or null.</summary>
    internal InputField? FocusedField => _focused;

    /// <summary>The object holding the pointer (it got the press that is still held), or null.</summary>
    internal SceneObject? CapturingObject => _capture;

    /// <summary>True when <paramref name="key"/> was pressed this frame (with any modifiers) and no input field took it.</summary>
    public bool GetKeyDown(Key key)
    {
        foreach (var k in _keys)
        {
            if (k.Key == key)
                return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="key"/> was pressed this frame with exactly <paramref name="modifiers"/>.</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers)
    {
        foreach (var k in _keys)
        {
            if (k.Key == key && k.Modifiers == modifiers)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The object a press at <paramref name="pixels"/> would go to, as the routing rules above say;
    /// <paramref name="overUI"/> tells whether a UI graphic covers the point.
    /// </summary>
    public SceneObject? FindReceiver(Vector2 pixels, out bool overUI)
    {
        try
        {
            _canvases.Clear();
            _world.Rendering.GetCanvasesInDrawOrder(_canvases);
            for (int c = _canvases.Count - 1; c >= 0; c--)
            {
                var canvas = _canvases[c];
                _graphics.Clear();
                canvas.CollectGraphics(_graphics);
                for (int i = _graphics.Count - 1; i >= 0; i--)
                {
                    var g = _graphics[i];
                    if (!g.RaycastTarget)
                        continue;
                    var rect = g.Rect;
                    if (rect == null || !rect.ContainsScreenPoint(pixels))
                        continue;
                    overUI = true;
                    return HandlerAbove(g.SceneObject, canvas.SceneObject);
                }
            }
        }
        finally
        {
            // The lists are scratch space: left filled, they would keep the canvases and graphics
            // of the last press alive, after their scene has gone too.
            _canvases.Clear();
            _graphics.Clear();
        }
        overUI = false;
        var background = BackgroundReceiver;
        return background is { IsDestroyed: false, ActiveInScene: true } ? background : null;
    }

    void IFrameSystem.Step()
    {
        var canvases = _world.Rendering.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            canvases[i].Refresh();

        var state = State;
        var position = state.PointerPosition;
        _delta = _started ? position - _pointer : Vector2.Zero;
        _started = true;
        _pointer = position;
        _down = state.PrimaryDown;
        _modifiers = state.Modifiers;
        _pressedThisFrame = state.PrimaryPressed || (!_gestureDown && _down);
        _releasedThisFrame = state.PrimaryReleased || (_gestureDown && !_down);
        try
        {
            RoutePointer(state);
            RouteKeyboard(state);
        }
        finally
        {
            state.EndFrame();
        }
    }

    void IFrameSystem.SceneUnloaded(Scene scene)
    {
        if (_capture != null && ReferenceEquals(_capture.Scene, scene))
            _capture = null;
        if (_focused != null && ReferenceEquals(_focused.SceneObject.Scene, scene))
        {
            _focused.DropFocusSilently();
            _focused = null;
        }
        if (BackgroundReceiver != null && ReferenceEquals(BackgroundReceiver.Scene, scene))
            BackgroundReceiver = null;
    }

    internal void SetFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field))
            return;
        var previous = _focused;
        _focused = field;
        previous?.EndEdit();
    }

    internal void ReleaseFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field))
            _focused = null;
    }

    private void RoutePointer(InputState state)
    {
        var position = _pointer;
        if (_gestureDown && _capture != null && position != _lastEventPosition)
        {
            var e = new PointerEvent(position, position - _lastEventPosition, _pressPosition, FindReceiver(position, out _));
            _lastEventPosition = position;
            Dispatch(_capture, e, PointerCall.Drag);
        }
        if (_gestureDown && (state.PrimaryReleased || !_down))
            Release(position);
        if (!_gestureDown && (state.PrimaryPressed || _down))
        {
            Press(position);
            // Down and up again within one frame: a whole click.
            if (!_down)
                Release(position);
        }
    }

    private void Press(Vector2 position)
    {
        _gestureDown = true;
        var target = FindReceiver(position, out _);
        if (_focused != null && !ReferenceEquals(target, _focused.SceneObject))
            _focused.EndEdit();
        _capture = target;
        _pressPosition = position;
        _lastEventPosition = position;
        if (target != null)
            Dispatch(target, new PointerEvent(position, Vector2.Zero, position, target), PointerCall.Down);
    }

    private void Release(Vector2 position)
    {
        _gestureDown = false;
        var target = _capture;
        _capture = null;
        if (target == null)
            return;
        var e = new PointerEvent(position, position - _lastEventPosition, _pressPosition, FindReceiver(position, out _));
        _lastEventPosition = position;
        Dispatch(target, e, PointerCall.Up);
    }

    private void RouteKeyboard(InputState state)
    {
        _keys.Clear();
        _typed.Clear();
        foreach (var stroke in state.Strokes)
        {
            var field = _focused;
            if (field != null && !field.IsActiveAndEnabled)
            {
                field.EndEdit();
                field = _focused;
            }
            if (field == null)
            {
                if (stroke.IsText)
                    _typed.Append(stroke.Text);
                else
                    _keys.Add(stroke);
                continue;
            }
            if (stroke.IsText)
                _world.Guard(field, "text input", () => field.InsertText(stroke.Text!));
            else if (stroke.Key is Key.F1 or Key.F3 or Key.F11)
                _keys.Add(stroke);
            else
                _world.Guard(field, "key input", () => field.HandleKey(stroke.Key, stroke.Modifiers));
        }
    }

    private static SceneObject? HandlerAbove(SceneObject hit, SceneObject canvas)
    {
        for (var node = hit.Node; node != null; node = node.Parent)
        {
            var obj = node.SceneObject;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IPointerDownHandler or IDragHandler or IPointerUpHandler && c.IsActiveAndEnabled)
                    return obj;
            }
            if (ReferenceEquals(obj, canvas))
                break;
        }
        return null;
    }

    private void Dispatch(SceneObject target, PointerEvent e, PointerCall call)
    {
        if (target.IsDestroyed)
            return;
        // Snapshot: a handler may add or remove components.
        var components = target.Components.ToArray();
        foreach (var c in components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            switch (call)
            {
                case PointerCall.Down when c is IPointerDownHandler down:
                    _world.Guard(c, "pointer down", () => down.OnPointerDown(e));
                    break;
                case PointerCall.Drag when c is IDragHandler drag:
                    _world.Guard(c, "drag", () => drag.OnDrag(e));
                    break;
                case PointerCall.Up when c is IPointerUpHandler up:
                    _world.Guard(c, "pointer up", () => up.OnPointerUp(e));
                    break;
            }
        }
    }

    private enum PointerCall
    {
        Down,
        Drag,
        Up,
    }
}
