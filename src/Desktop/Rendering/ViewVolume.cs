using System.Numerics;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera sees, from its view-projection matrix (System.Numerics row
/// vectors, clip depth 0 to 1 as the engine's cameras have it), for leaving out what lies wholly
/// outside the picture. Planes point inward and are normalised, so a plane's value at a point is its
/// distance in world units.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewVolume(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = (p, 1) × M: each clip coordinate is the dot product of (p, 1) with a column of M.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(z);
        _far = Normalised(w - z);
    }

    /// <summary>False only when the sphere of <paramref name="radius"/> about <paramref name="center"/> lies wholly outside.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        float r = -radius;
        return Vector4.Dot(_left, p) >= r && Vector4.Dot(_right, p) >= r
            && Vector4.Dot(_bottom, p) >= r && Vector4.Dot(_top, p) >= r
            && Vector4.Dot(_near, p) >= r && Vector4.Dot(_far, p) >= r;
    }

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
