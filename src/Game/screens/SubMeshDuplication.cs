/// <summary>
/// The authoring rules that give several materials of one renderer the same triangles, by
/// rewriting the shared mesh of a filter in place (every filter that holds the mesh sees it). Main
/// thread only; run by the authoring commands, never while the game plays.
/// </summary>
public static class SubMeshDuplication
{
    /// <summary>
    /// Doubles every sub-mesh but the last: S0, S1, ..., S(n−1) becomes S0, S0', S1, S1', ...,
    /// S(n−2), S(n−2)', S(n−1), where each primed copy is stored with a vertex count of 0. A mesh
    /// with fewer than two sub-meshes is left as it is. The mesh is assigned to the filter again.
    /// </summary>
    public static void Duplicate(MeshFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var mesh = filter.SharedMesh ?? throw new InvalidOperationException($"The mesh filter of '{filter.Name}' holds no mesh.");
        int n = mesh.SubMeshCount;
        if (n < 2)
            return;
        var entries = new SubMeshDescriptor[2 * n - 2];
        for (int i = 0; i < entries.Length; i += 2)
        {
            var source = mesh.GetSubMesh(i / 2);
            entries[i] = source;
            source.VertexCount = 0;
            entries[i + 1] = source;
        }
        var last = mesh.GetSubMesh(n - 1);
        mesh.SubMeshCount = 2 * n - 1;
        for (int i = 0; i < entries.Length; i++)
            mesh.SetSubMesh(i, entries[i], MeshUpdateOptions.Default);
        mesh.SetSubMesh(2 * n - 2, last, MeshUpdateOptions.Default);
        filter.SharedMesh = mesh;
    }

    /// <summary>
    /// Appends sub-mesh 0 of <paramref name="from"/>'s mesh, unchanged, as the last sub-mesh of
    /// <paramref name="to"/>'s mesh; its index range refers to <paramref name="to"/>'s own index
    /// buffer. A range that does not fit that buffer is refused before anything changes.
    /// </summary>
    public static void Merge(MeshFilter from, MeshFilter to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var source = from.SharedMesh ?? throw new InvalidOperationException($"The mesh filter of '{from.Name}' holds no mesh.");
        var mesh = to.SharedMesh ?? throw new InvalidOperationException($"The mesh filter of '{to.Name}' holds no mesh.");
        var descriptor = source.GetSubMesh(0);
        int indexCount = mesh.Indices.Length;
        // Checked before the count grows, so a refused merge leaves no empty sub-mesh behind.
        if (descriptor.IndexStart < 0 || descriptor.IndexCount < 0 || (long)descriptor.IndexStart + descriptor.IndexCount > indexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(from),
                $"Sub-mesh 0 of '{source.Name}' (indices {descriptor.IndexStart}+{descriptor.IndexCount}) does not fit the {indexCount} indices of '{mesh.Name}'; nothing was merged.");
        }
        mesh.SubMeshCount += 1;
        mesh.SetSubMesh(mesh.SubMeshCount - 1, descriptor, MeshUpdateOptions.Default);
        to.SharedMesh = mesh;
    }
}
