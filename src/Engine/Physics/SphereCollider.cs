using System.Numerics;

namespace Volley.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> in the node's local frame. The
/// sphere stays round: its radius is scaled by the largest axis of the node's world scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the sphere in local coordinates.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override ColliderShape ComputeShape()
    {
        var node = Node;
        var center = Center == Vector3.Zero ? node.Position : node.TransformPoint(Center);
        var s = Vector3.Abs(node.LossyScale);
        return ColliderShape.Sphere(center, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
