using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle (the UI rect on the parent
/// node; none: a zero-size parent at the parent node's origin).
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent rectangle.
/// When they coincide, the element's size is <see cref="Size"/>. When they differ on an axis
/// (stretched), the element spans the anchors' stretch of the parent plus <see cref="Size"/> on that
/// axis, so a stretched element with size 0 exactly fills its anchors and a negative size insets
/// it. <see cref="RectSize"/> is the resulting size.</item>
/// <item><see cref="Pivot"/> is the point of the element, as a fraction of its own rectangle, that
/// its node stands on; the node turns and scales about it.</item>
/// <item><see cref="AnchoredPosition"/> is where the pivot stands relative to the anchor reference
/// point (the anchors' point of the parent rectangle, interpolated by the pivot), in the parent's
/// units.</item>
/// </list>
/// The node's local position is the single truth for placement: <see cref="AnchoredPosition"/> is
/// read from it and written into it (x and y; z is kept), so moving the node (directly or by a
/// tween) and setting the anchored position are the same thing. Changing a rect's size, pivot or
/// anchors keeps the anchored positions of the element and of every UI element below it, which
/// therefore follow the edges they are anchored to.
/// <para>
/// In a screen-space canvas (<see cref="Canvas"/>), world units are screen pixels from the lower-left
/// corner: the node's world position is its pivot's screen position.
/// </para>
/// Main thread only.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _size = new(100f);

    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ApplyLayout(value, _anchorMax, _pivot, _size);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ApplyLayout(_anchorMin, value, _pivot, _size);
    }

    /// <summary>Point of the element its node stands on, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ApplyLayout(_anchorMin, _anchorMax, value, _size);
    }

    /// <summary>
    /// The size with coinciding anchors; with stretched anchors, what is added to the anchors'
    /// stretch (see the type's summary). In the parent's units.
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set => ApplyLayout(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The actual width and height of the rectangle in its own units.</summary>
    public Vector2 RectSize
    {
        get
        {
            var parent = ParentRect;
            var parentSize = parent?.RectSize ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _size;
        }
    }

    /// <summary>The rectangle in its own units: its node's origin is the pivot.</summary>
    public Rect2D LocalRect
    {
        get
        {
            var size = RectSize;
            var min = -_pivot * size;
            return new Rect2D(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot stands relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Node.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }
        set
        {
            var target = AnchorReference() + value;
            var local = Node.LocalPosition;
            if (local.X != target.X || local.Y != target.Y)
                Node.LocalPosition = new Vector3(target, local.Z);
        }
    }

    /// <summary>The UI rect of the parent node, or null.</summary>
    public UIRect? ParentRect
    {
        get
        {
            var parent = Node.Parent?.SceneObject;
            if (parent == null)
                return null;
            return parent.GetComponent<UIRect>() ?? parent.GetComponent<Canvas>()?.Rect;
        }
    }

    /// <summary>
    /// The four corners in world space (in a screen-space canvas: screen pixels), in the order
    /// lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        var r = LocalRect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>
    /// The rectangle on the screen in pixels from the lower-left corner (the box around its corners
    /// when the element is turned), for the renderer and hit tests.
    /// </summary>
    public Rect2D GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
            MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
            MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return Rect2D.FromMinMax(min, max);
    }

    /// <summary>True when the screen point lies on the element (exact for turned elements; never for a flattened one).</summary>
    public bool ContainsScreenPoint(Vector2 pixels)
    {
        var world = Node.LocalToWorld;
        if (!Matrix4x4.Invert(world, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(pixels, world.Translation.Z), inverse);
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f)
            return false;
        return r.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null)
            return Vector2.Zero;
        var parentSize = parent.RectSize;
        var parentMin = -parent._pivot * parentSize;
        return parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    internal void ApplyLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && size == _size)
            return;
        var anchored = AnchoredPosition;
        List<(UIRect Rect, Vector2 Anchored)>? below = null;
        if (Node.ChildCount > 0)
        {
            below = new List<(UIRect, Vector2)>();
            CaptureBelow(below);
        }
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _size = size;
        AnchoredPosition = anchored;
        if (below != null)
        {
            // Each anchor reference depends only on the parent's size and pivot, so order is free.
            foreach (var (rect, value) in below)
                rect.AnchoredPosition = value;
        }
    }

    private void CaptureBelow(List<(UIRect, Vector2)> into)
    {
        foreach (var child in Node.Children)
        {
            var rect = child.SceneObject.GetComponent<UIRect>();
            if (rect == null)
                continue;
            into.Add((rect, rect.AnchoredPosition));
            if (child.ChildCount > 0)
                rect.CaptureBelow(into);
        }
    }
}
