namespace Volley.Engine.Rendering;

/// <summary>
/// One sub-mesh of a <see cref="Mesh"/>: the range of the mesh's index buffer it draws
/// (<see cref="IndexStart"/>, <see cref="IndexCount"/>), how those indices form primitives, the
/// value added to every index (<see cref="BaseVertex"/>), the range of vertices it uses and its
/// bounds. A renderer draws sub-mesh i with material i of its list.
/// </summary>
[Serializable]
public struct SubMeshDescriptor : IEquatable<SubMeshDescriptor>
{
    public int IndexStart;
    public int IndexCount;
    public MeshTopology Topology;
    public int BaseVertex;
    public int FirstVertex;
    public int VertexCount;
    public MeshBounds Bounds;

    public SubMeshDescriptor(int indexStart, int indexCount, MeshTopology topology = MeshTopology.Triangles)
    {
        IndexStart = indexStart;
        IndexCount = indexCount;
        Topology = topology;
        BaseVertex = 0;
        FirstVertex = 0;
        VertexCount = 0;
        Bounds = default;
    }

    public readonly bool Equals(SubMeshDescriptor other) =>
        IndexStart == other.IndexStart && IndexCount == other.IndexCount && Topology == other.Topology
        && BaseVertex == other.BaseVertex && FirstVertex == other.FirstVertex
        && VertexCount == other.VertexCount && Bounds == other.Bounds;

    public override readonly bool Equals(object? obj) => obj is SubMeshDescriptor d && Equals(d);

    public override readonly int GetHashCode() =>
        HashCode.Combine(IndexStart, IndexCount, Topology, BaseVertex, FirstVertex, VertexCount, Bounds);

    public static bool operator ==(SubMeshDescriptor left, SubMeshDescriptor right) => left.Equals(right);

    public static bool operator !=(SubMeshDescriptor left, SubMeshDescriptor right) => !left.Equals(right);

    public override readonly string ToString() =>
        $"SubMesh(indices {IndexStart}+{IndexCount}, {Topology}, base {BaseVertex}, vertices {FirstVertex}+{VertexCount})";
}
