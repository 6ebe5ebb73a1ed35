using System.Numerics;

namespace Volley.Engine.Rendering;

/// <summary>An axis-aligned box in a mesh's own space: centre and half extents.</summary>
[Serializable]
public struct MeshBounds : IEquatable<MeshBounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public MeshBounds(Vector3 center, Vector3 extents)
    {
        Center = center;
        Extents = extents;
    }

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static MeshBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly bool Equals(MeshBounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is MeshBounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(MeshBounds left, MeshBounds right) => left.Equals(right);

    public static bool operator !=(MeshBounds left, MeshBounds right) => !left.Equals(right);
}
