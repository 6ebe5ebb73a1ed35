namespace Volley.Engine.Rendering;

/// <summary>Checks <see cref="Mesh.SetSubMesh"/> makes on a descriptor it stores.</summary>
[Flags]
public enum MeshUpdateOptions
{
    /// <summary>The index range must lie inside the mesh's index buffer.</summary>
    Default = 0,

    /// <summary>Store the descriptor without checking its index range.</summary>
    DontValidateIndices = 1,
}
