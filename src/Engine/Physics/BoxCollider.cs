using System.Numerics;

namespace Volley.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in the node's local frame: the
/// box turns with the node and stretches with its scale on each axis.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths of the box in local units; default 1 × 1 × 1.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override ColliderShape ComputeShape()
    {
        var node = Node;
        var m = node.LocalToWorld;
        return ColliderShape.Box(m, node.Rotation, Center, Size);
    }
}
