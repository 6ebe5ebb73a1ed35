using Volley.Engine.Editor;

public partial class Character
{
    /// <summary>Authoring command: doubles the sub-meshes of the unit's mesh (see <see cref="SubMeshDuplication.Duplicate"/>).</summary>
    [MenuCommand("DuplicateMesh")]
    public void DuplicateMesh() => SubMeshDuplication.Duplicate(filter);
}
