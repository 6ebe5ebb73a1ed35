using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Physics;

/// <summary>The nearest collider a ray met: where, how far along the ray, and what it belongs to.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit; null in a default value (no hit).</summary>
    public Collider? Collider { get; }

    /// <summary>World point where the ray enters the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; }

    /// <summary>The node of the collider's scene object.</summary>
    public SceneNode? Node => Collider?.Node;

    public SceneObject? SceneObject => Collider?.SceneObject;
}
