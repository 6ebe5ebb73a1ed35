using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>
/// Geometry for mesh renderers: vertices with normals, one index buffer, and an ordered list of
/// sub-meshes (<see cref="SubMeshDescriptor"/>), each a range of the index buffer drawn with the
/// renderer's material of the same position. Triangles are wound so that (b − a) × (c − a) points
/// out of the surface. A mesh is a shared asset: changing it changes what every filter that holds it
/// draws. Main thread only.
/// </summary>
public sealed class Mesh : Asset
{
    private readonly List<SubMeshDescriptor> _subMeshes = new();
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>The generated shape this mesh was made as; <see cref="MeshShape.Custom"/> otherwise.</summary>
    public MeshShape Shape { get; private set; }

    /// <summary>Grows by one at every change of geometry or sub-meshes, so a renderer can re-upload.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _vertices.Length;

    /// <summary>Box around every vertex.</summary>
    public MeshBounds Bounds { get; private set; }

    /// <summary>
    /// Number of sub-meshes. Raising it appends empty descriptors (no indices, triangles); lowering it
    /// drops the last ones.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < _subMeshes.Count)
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            while (_subMeshes.Count < value)
                _subMeshes.Add(new SubMeshDescriptor(0, 0));
            Version++;
        }
    }

    /// <summary>A new mesh of a generated shape, named after it.</summary>
    public static Mesh Create(MeshShape shape)
    {
        var mesh = new Mesh(shape.ToString());
        if (shape != MeshShape.Custom)
            MeshBuilder.Build(shape).ApplyTo(mesh);
        mesh.Shape = shape;
        return mesh;
    }

    public SubMeshDescriptor GetSubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
        return _subMeshes[index];
    }

    /// <summary>
    /// Stores <paramref name="descriptor"/> as sub-mesh <paramref name="index"/>, as given. Unless
    /// <paramref name="options"/> says otherwise, its index range must lie inside the index buffer.
    /// </summary>
    public void SetSubMesh(int index, SubMeshDescriptor descriptor, MeshUpdateOptions options = MeshUpdateOptions.Default)
    {
        if ((uint)index >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
        if ((options & MeshUpdateOptions.DontValidateIndices) == 0)
        {
            if (descriptor.IndexStart < 0 || descriptor.IndexCount < 0
                || (long)descriptor.IndexStart + descriptor.IndexCount > _indices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(descriptor),
                    $"Sub-mesh indices {descriptor.IndexStart}+{descriptor.IndexCount} lie outside the {_indices.Length} indices of mesh '{Name}'.");
            }
        }
        _subMeshes[index] = descriptor;
        Version++;
    }

    /// <summary>
    /// Replaces the geometry with one sub-mesh over all indices (triangles). Every index must name a
    /// vertex; normals default to +y when not given.
    /// </summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals != null && normals.Length != vertices.Length)
            throw new ArgumentException($"{normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"Index names no vertex of the {vertices.Length}.");
        }
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        _normals = normals != null ? (Vector3[])normals.Clone() : Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        Bounds = BoundsOf(_vertices);
        Shape = MeshShape.Custom;
        _subMeshes.Clear();
        _subMeshes.Add(new SubMeshDescriptor(0, _indices.Length)
        {
            VertexCount = _vertices.Length,
            Bounds = Bounds,
        });
        Version++;
    }

    internal void SetGenerated(Vector3[] vertices, Vector3[] normals, int[] indices, List<SubMeshDescriptor> subMeshes)
    {
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        Bounds = BoundsOf(vertices);
        _subMeshes.Clear();
        _subMeshes.AddRange(subMeshes);
        Version++;
    }

    internal static MeshBounds BoundsOf(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
            return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return MeshBounds.FromMinMax(min, max);
    }
}
