using System.Numerics;

namespace Volley.Engine.Navigation;

/// <summary>An axis-aligned rectangle on the ground plane: x from <see cref="MinX"/> to <see cref="MaxX"/>, z from <see cref="MinZ"/> to <see cref="MaxZ"/>.</summary>
public readonly struct GroundRect : IEquatable<GroundRect>
{
    /// <summary>The rectangle between two corners, in either order.</summary>
    public GroundRect(float x1, float z1, float x2, float z2)
    {
        MinX = MathF.Min(x1, x2);
        MaxX = MathF.Max(x1, x2);
        MinZ = MathF.Min(z1, z2);
        MaxZ = MathF.Max(z1, z2);
    }

    public float MinX { get; }

    public float MinZ { get; }

    public float MaxX { get; }

    public float MaxZ { get; }

    /// <summary>True when (x, z) lies inside or on the edge.</summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>The point of the rectangle nearest to (x, z) on the ground plane.</summary>
    public Vector2 Clamp(Vector2 xz) => new(Math.Clamp(xz.X, MinX, MaxX), Math.Clamp(xz.Y, MinZ, MaxZ));

    public bool Equals(GroundRect other) =>
        MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ;

    public override bool Equals(object? obj) => obj is GroundRect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(MinX, MinZ, MaxX, MaxZ);

    public static bool operator ==(GroundRect a, GroundRect b) => a.Equals(b);

    public static bool operator !=(GroundRect a, GroundRect b) => !a.Equals(b);

    public override string ToString() => $"x {MinX}..{MaxX}, z {MinZ}..{MaxZ}";
}
