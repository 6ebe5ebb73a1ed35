namespace Volley.Engine.Rendering;

/// <summary>
/// The generated shapes a <see cref="Mesh"/> can be made of (<see cref="Mesh.Create"/>). Sizes in
/// the mesh's own units, centred on the origin unless said otherwise.
/// </summary>
public enum MeshShape
{
    /// <summary>Geometry given by <see cref="Mesh.SetGeometry"/>.</summary>
    Custom,

    /// <summary>1 × 1 × 1 box.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Radius 0.5, height 2, along y.</summary>
    Cylinder,

    /// <summary>Radius 0.5, height 2 with the round ends, along y.</summary>
    Capsule,

    /// <summary>Base radius 0.5 at y = −0.5, tip at y = 0.5.</summary>
    Cone,

    /// <summary>10 × 10 in the xz plane, facing +y.</summary>
    Plane,

    /// <summary>1 × 1 in the xy plane, facing −z (toward a camera that looks along +z).</summary>
    Quad,

    /// <summary>
    /// A soldier about 1 high standing on y = 0, facing +z; sub-meshes 0 body, 1 skin (torso and
    /// head), 2 mask (a band across the face).
    /// </summary>
    Unit,

    /// <summary>A cannon about 1 high on y = 0, barrel along +z; sub-meshes 0 carriage, 1 barrel.</summary>
    Cannon,

    /// <summary>A tower about 2 high on y = 0; sub-meshes 0 walls, 1 roof.</summary>
    Tower,
}
