/*
 * Holds a world-space snapshot of a sphere or oriented box and answers two questions about it:
 * whether it overlaps another shape, and where a ray enters it. Sphere and Box fill the fields,
 * including the bounds and the validity flag, and the queries rely on all of them agreeing.
 * Overlap rejects on validity and bounds first, then picks the exact test for the two kinds;
 * Raycast checks validity and picks the sphere or box solution. Nothing links a shape back to its
 * node, so it must be built again once the node has moved.
 */
using System.Numerics;

namespace Volley.Engine.Physics;

/// <summary>
/// A collider in world space: a sphere, or a box with its centre, three unit axes and half sizes
/// along them, plus the axis-aligned bounds of either. Made from the node's placement when needed.
/// </summary>
internal struct ColliderShape
{
    public Vector3 Min;
    public Vector3 Max;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Set for boxes only and not negative, which the clamping in SphereBox needs; a sphere leaves
    /// this and the axes at zero.
    /// </summary>
    public Vector3 Half;
    public float Radius;
    public bool IsSphere;

    /// <summary>False when the placement holds NaN or infinity: such a shape touches nothing.</summary>
    public bool IsValid;

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        // A negative radius would put Min above Max and make the bounds test fail.
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        var shape = new ColliderShape
        {
            Center = center,
            Radius = radius,
            IsSphere = true,
            Min = center - r,
            Max = center + r,
        };
        shape.IsValid = IsFinite(center) && float.IsFinite(radius);
        return shape;
    }

    /// <summary>
    /// The box <paramref name="localCenter"/> ± <paramref name="localSize"/>/2 of a node whose
    /// local-to-world matrix is <paramref name="m"/> (row vectors), falling back to
    /// <paramref name="rotation"/> for the directions of axes the matrix squashes to nothing.
    /// </summary>
    public static ColliderShape Box(in Matrix4x4 m, Quaternion rotation, Vector3 localCenter, Vector3 localSize)
    {
        var center = Vector3.Transform(localCenter, m);
        var half = Vector3.Abs(localSize) * 0.5f;
        // With row vectors, the first three rows are the images of the local axes, so their
        // lengths are the scale on each axis.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        // A squashed axis cannot be normalised without dividing by about zero. With scale (2, 1,
        // 0) and size 1 on each side, Half becomes (1, 0.5, 0) and AxisZ comes from the rotation:
        // a flat box that still has three usable axes.
        var shape = new ColliderShape
        {
            Center = center,
            AxisX = sx > 1e-12f ? rx / sx : Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = sy > 1e-12f ? ry / sy : Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = sz > 1e-12f ? rz / sz : Vector3.Transform(Vector3.UnitZ, rotation),
            Half = new Vector3(half.X * sx, half.Y * sy, half.Z * sz),
        };
        // The reach along a world axis is the sum of each half edge's share of it: half sizes of 1
        // turned 45° about Y reach 0.707 + 0.707 = 1.414 along X.
        var extent = Vector3.Abs(shape.AxisX) * shape.Half.X
            + Vector3.Abs(shape.AxisY) * shape.Half.Y
            + Vector3.Abs(shape.AxisZ) * shape.Half.Z;
        shape.Min = center - extent;
        shape.Max = center + extent;
        // NaN or infinity in the centre, an axis or a half size carries through into the bounds,
        // so checking these two covers them all.
        shape.IsValid = IsFinite(shape.Min) && IsFinite(shape.Max);
        return shape;
    }

    /// <summary>
    /// Closed comparison: boxes that only touch count as overlapping.
    /// </summary>
    public readonly bool BoundsOverlap(in ColliderShape other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X
        && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y
        && Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    /// <summary>True when the two closed volumes share a point.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (!a.IsValid || !b.IsValid || !a.BoundsOverlap(b))
            return false;
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere)
            return SphereBox(a, b);
        if (b.IsSphere)
            return SphereBox(b, a);
        return BoxBox(a, b);
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="direction"/> enters
    /// the shape. A ray that starts inside the shape does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!IsValid)
            return false;
        return IsSphere ? RaySphere(origin, direction, out distance, out normal) : RayBox(origin, direction, out distance, out normal);
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the distance t, which holds only for a unit direction. From 5
    /// units before the centre of a sphere of radius 1: b = -5, c = 24, disc = 1, distance 4.
    /// </summary>
    private readonly bool RaySphere(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - Center;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - Radius * Radius;
        if (c <= 0f || b > 0f)
            return false; // starts inside, or points away from a sphere that lies behind
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        var point = origin + direction * distance;
        // At radius 0 the hit point is the centre itself, and normalising a zero vector would give
        // NaN.
        normal = Radius > 0f ? Vector3.Normalize(point - Center) : -direction;
        return true;
    }

    /// <summary>
    /// Intersects the spans of ray distance spent between each pair of opposite faces; the latest
    /// entry is the hit, and its axis gives the normal.
    /// </summary>
    private readonly bool RayBox(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var rel = origin - Center;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            var a = axis == 0 ? AxisX : axis == 1 ? AxisY : AxisZ;
            float h = axis == 0 ? Half.X : axis == 1 ? Half.Y : Half.Z;
            float o = Vector3.Dot(rel, a);
            float d = Vector3.Dot(direction, a);
            // Parallel to this pair of faces: the ray stays between them for its whole length or
            // misses the box.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                    return false;
                continue;
            }
            // With h = 1, o = 5 and d = -1, t1 = 6 and t2 = 4; the swap makes 4 the entry, through
            // the +h face.
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1f; // entering through the −h face
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                nearAxis = axis;
                nearSign = sign;
            }
            if (t2 < tFar)
                tFar = t2;
            if (tNear > tFar)
                return false;
        }
        if (nearAxis < 0 || tNear < 0f)
            return false; // starts inside the box, or the box lies behind
        distance = tNear;
        normal = (nearAxis == 0 ? AxisX : nearAxis == 1 ? AxisY : AxisZ) * nearSign;
        return true;
    }

    /// <summary>
    /// Clamping the centre's offset along each axis gives the nearest point of the box; a centre
    /// inside the box is its own nearest point, at distance 0.
    /// </summary>
    private static bool SphereBox(in ColliderShape sphere, in ColliderShape box)
    {
        var d = sphere.Center - box.Center;
        var closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(sphere.Center, closest) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then edge crossings).</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        // Nearly parallel edges have a cross product near zero, where rounding alone could seem to
        // separate the boxes; the padding prevents that.
        const float Eps = 1e-6f;
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ah = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> bh = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Row i, column j holds the cosine between a's axis i and b's axis j.
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Eps;
            }
        }
        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = bh[0] * absR[i * 3] + bh[1] * absR[i * 3 + 1] + bh[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb)
                return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ah[0] * absR[j] + ah[1] * absR[3 + j] + ah[2] * absR[6 + j];
            // Column j of r turns the offset from a's frame into its component along b's axis j.
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j])
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis tested is a's edge i crossed with b's edge j. It is perpendicular to
                // both, so only the other two half sizes of each box add reach.
                float ra = ah[i1] * absR[i2 * 3 + j] + ah[i2] * absR[i1 * 3 + j];
                float rb = bh[j1] * absR[i * 3 + j2] + bh[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
