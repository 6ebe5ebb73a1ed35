using System.Numerics;
using Volley.Engine.Physics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>
/// A view into the world from its node: it looks along the node's +z with the node's +y up. Its
/// pixel size is the screen's (<see cref="World.Screen"/>); screen points are in pixels from the
/// lower-left corner, y up.
/// <para>
/// The engine's axes (x right, y up, z forward into the screen) form a left-handed frame, so the
/// matrices here are System.Numerics' left-handed ones: <see cref="ViewMatrix"/> takes world points
/// to camera space (x right, y up, z the distance in front), <see cref="ProjectionMatrix"/> to clip
/// space with depth 0 at <see cref="Near"/> and 1 at <see cref="Far"/>. Row vectors, as everywhere
/// in System.Numerics: clip = world × View × Projection. A right-handed drawing library shows the
/// same picture when every world z (of positions, directions and the camera) is negated and
/// triangle winding is reversed.
/// </para>
/// Main thread only.
/// </summary>
public sealed class Camera : Component, IRegisteredComponent
{
    /// <summary>The tag that makes a camera the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, kept within 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane, in world units (at least 0.001).</summary>
    public float Near
    {
        get => _near;
        set => _near = MathF.Max(0.001f, value);
    }

    /// <summary>Distance of the far clipping plane, in world units (beyond <see cref="Near"/>).</summary>
    public float Far
    {
        get => _far;
        set => _far = value;
    }

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(1e-4f, value);
    }

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f, 1f);

    /// <summary>Width of the view in pixels (the screen's).</summary>
    public int PixelWidth => World.Screen.Width;

    /// <summary>Height of the view in pixels (the screen's).</summary>
    public int PixelHeight => World.Screen.Height;

    /// <summary>Width over height.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (position, forward, up, _) = Frame();
            return Matrix4x4.CreateLookAtLeftHanded(position, position + forward, up);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float far = MathF.Max(_far, _near + 1e-3f);
            if (Orthographic)
                return Matrix4x4.CreateOrthographicLeftHanded(2f * _orthographicSize * Aspect, 2f * _orthographicSize, _near, far);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * Euler.DegToRad, Aspect, _near, far);
        }
    }

    internal Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// The ray from the camera through the screen point <paramref name="pixels"/> (from the
    /// lower-left corner). It starts on the near plane; with perspective it points away from the
    /// camera's position, orthographic rays run along the camera's forward.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        var (position, forward, up, right) = Frame();
        float ndcX = 2f * pixels.X / PixelWidth - 1f;
        float ndcY = 2f * pixels.Y / PixelHeight - 1f;
        if (Orthographic)
        {
            var origin = position + right * (ndcX * _orthographicSize * Aspect) + up * (ndcY * _orthographicSize) + forward * _near;
            return new Ray(origin, forward);
        }
        float tanHalf = MathF.Tan(_fieldOfView * Euler.DegToRad * 0.5f);
        // A direction whose forward component is 1: scaled by Near it ends on the near plane.
        var direction = forward + right * (ndcX * tanHalf * Aspect) + up * (ndcY * tanHalf);
        return new Ray(position + direction * _near, direction);
    }

    /// <summary>
    /// Where <paramref name="world"/> appears: x and y in pixels from the lower-left corner, z its
    /// distance in front of the camera along the camera's forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float ndcX = clip.X / w;
        float ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, view.Z);
    }

    /// <summary>
    /// The world point at the screen point (x, y in pixels) <paramref name="screen"/>.z world units in
    /// front of the camera; the inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    internal Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Node.Forward;
        float along = Vector3.Dot(ray.Direction, forward);
        float startDepth = Vector3.Dot(ray.Origin - Node.Position, forward);
        return ray.GetPoint((screen.Z - startDepth) / along);
    }

    protected internal override void OnActivate() => World.Rendering.Add(this);

    protected internal override void OnDeactivate() => World.Rendering.Remove(this);

    private (Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right) Frame()
    {
        var rotation = Node.Rotation;
        return (Node.Position,
            Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitX, rotation));
    }
}
