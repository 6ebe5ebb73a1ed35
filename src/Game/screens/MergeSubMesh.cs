using Volley.Engine.Editor;

/// <summary>Carries the authoring command that appends sub-mesh 0 of <see cref="from"/>'s mesh to <see cref="to"/>'s mesh.</summary>
public sealed class MergeSubMesh : Component
{
    public MeshFilter from = null!;
    public MeshFilter to = null!;

    [MenuCommand("Merge")]
    public void Merge() => SubMeshDuplication.Merge(from, to);
}
