using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>
/// Keeps the portrait level whole on any window. The level is made for <see cref="designAspect"/>
/// (width ÷ height): on a wider window the camera keeps its vertical field of view, so the lane
/// stands centred with more sky and grass beside it; on a narrower one it widens the vertical field
/// so the horizontal one stays as designed and the lane's sides stay on screen. The canvases laid
/// out for a reference height get a taller reference on narrow windows for the same reason, so
/// their width in canvas units never drops below the design's. Sits on the camera; the camera's
/// own ray picking follows the same field of view, so clicks stay exact. Main thread only.
/// </summary>
public sealed class AspectFit : Component
{
    /// <summary>Width ÷ height the level and its screens are laid out for.</summary>
    public float designAspect = 1080f / 1920f;

    private Camera _camera = null!;
    private float _designFov;
    private readonly List<(Canvas Canvas, float ReferenceHeight)> _canvases = new();

    /// <summary>The vertical field of view that shows the design's horizontal one at <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float designFov, float designAspect, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || aspect >= designAspect)
            return designFov;
        float halfTan = MathF.Tan(designFov * 0.5f * Euler.DegToRad) * designAspect / aspect;
        return 2f * MathF.Atan(halfTan) / Euler.DegToRad;
    }

    /// <summary>The reference height that keeps a canvas at least the design's width at <paramref name="aspect"/>.</summary>
    public static float ReferenceHeightFor(float designHeight, float designAspect, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || aspect >= designAspect)
            return designHeight;
        return designHeight * designAspect / aspect;
    }

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>()!;
        _designFov = _camera.FieldOfView;
    }

    protected override void Start()
    {
        foreach (var canvas in SceneObject.Scene!.FindComponents<Canvas>(includeInactive: true))
        {
            if (canvas.ReferenceHeight > 0f)
                _canvases.Add((canvas, canvas.ReferenceHeight));
        }
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        var screen = World.Screen.Size;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : designAspect;
        _camera.FieldOfView = FieldOfViewFor(_designFov, designAspect, aspect);
        foreach (var (canvas, height) in _canvases)
        {
            if (canvas.IsDestroyed)
                continue;
            float want = ReferenceHeightFor(height, designAspect, aspect);
            if (canvas.ReferenceHeight != want)
                canvas.ReferenceHeight = want;
        }
    }
}
