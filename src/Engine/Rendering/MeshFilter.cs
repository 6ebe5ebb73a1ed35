using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>Gives the mesh renderer on the same object its geometry. Main thread only.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with every other filter that holds it; changes to it show everywhere.</summary>
    public Mesh? SharedMesh { get; set; }
}
