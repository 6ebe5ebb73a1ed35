using Volley.Engine.Editor;

/// <summary>Carries the authoring command that doubles the sub-meshes of the mesh on its own object's filter.</summary>
public sealed class EnableOutline : Component
{
    [MenuCommand("DuplicateSubMesh")]
    public void DuplicateSubMesh() => SubMeshDuplication.Duplicate(GetComponent<MeshFilter>()!);
}
