using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Uploads triangle geometry to the GPU as a Raylib mesh. The engine's world is left-handed (z
/// forward) and the renderer mirrors z to reach OpenGL's right-handed space; the mirror turns every
/// triangle's winding around, so triangles are uploaded in reverse order to stay front-facing.
/// </summary>
internal static unsafe class GpuMesh
{
    /// <summary>
    /// The triangles <paramref name="indices"/>[start..start+count] over <paramref name="vertices"/>
    /// (each index plus <paramref name="baseVertex"/>) as they go to the GPU: only the vertices the
    /// range uses, in the order of first use, and the winding turned around. False when the range
    /// holds no whole triangle, points outside the vertices or needs more than 65,535 of them.
    /// </summary>
    public static bool TryCompact(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<int> indices,
        int start,
        int count,
        int baseVertex,
        [NotNullWhen(true)] out Geometry? geometry)
    {
        geometry = null;
        count -= count % 3;
        if (count <= 0 || start < 0 || start + count > indices.Length)
            return false;

        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            int v = indices[start + i] + baseVertex;
            if ((uint)v >= (uint)vertices.Length)
                return false;
            if (!remap.TryGetValue(v, out int slot))
            {
                slot = used.Count;
                if (slot >= ushort.MaxValue)
                    return false;
                remap[v] = slot;
                used.Add(v);
            }
            local[i] = (ushort)slot;
        }

        var positions = new float[used.Count * 3];
        var normalData = new float[used.Count * 3];
        for (int i = 0; i < used.Count; i++)
        {
            var p = vertices[used[i]];
            var n = used[i] < normals.Length ? normals[used[i]] : Vector3.UnitY;
            positions[i * 3] = p.X;
            positions[i * 3 + 1] = p.Y;
            positions[i * 3 + 2] = p.Z;
            normalData[i * 3] = n.X;
            normalData[i * 3 + 1] = n.Y;
            normalData[i * 3 + 2] = n.Z;
        }
        for (int t = 0; t < count; t += 3)
            (local[t + 1], local[t + 2]) = (local[t + 2], local[t + 1]);
        geometry = new Geometry(positions, normalData, local);
        return true;
    }

    /// <summary>A new GPU mesh of <paramref name="geometry"/>; the caller unloads it.</summary>
    public static Raylib_cs.Mesh Upload(Geometry geometry)
    {
        var mesh = default(Raylib_cs.Mesh);
        mesh.VertexCount = geometry.VertexCount;
        mesh.TriangleCount = geometry.Indices.Length / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(geometry.Positions.Length * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(geometry.Normals.Length * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(geometry.Indices.Length * sizeof(ushort)));
        geometry.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, geometry.Positions.Length));
        geometry.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, geometry.Normals.Length));
        geometry.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, geometry.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Triangle geometry in the GPU's layout. Two are equal when every position, normal and index is
    /// the same bit for bit, so equal ones may share one upload.
    /// </summary>
    public sealed class Geometry : IEquatable<Geometry>
    {
        private readonly int _hash;

        public Geometry(float[] positions, float[] normals, ushort[] indices)
        {
            Positions = positions;
            Normals = normals;
            Indices = indices;
            var hash = new HashCode();
            hash.AddBytes(MemoryMarshal.AsBytes(positions.AsSpan()));
            hash.AddBytes(MemoryMarshal.AsBytes(normals.AsSpan()));
            hash.AddBytes(MemoryMarshal.AsBytes(indices.AsSpan()));
            _hash = hash.ToHashCode();
        }

        /// <summary>x, y, z of each vertex.</summary>
        public float[] Positions { get; }

        /// <summary>x, y, z of each vertex's normal.</summary>
        public float[] Normals { get; }

        /// <summary>Three per triangle, wound for the mirrored space.</summary>
        public ushort[] Indices { get; }

        public int VertexCount => Positions.Length / 3;

        public bool Equals(Geometry? other) =>
            other != null && (ReferenceEquals(this, other) || (_hash == other._hash
                && MemoryMarshal.AsBytes(Positions.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.Positions.AsSpan()))
                && MemoryMarshal.AsBytes(Normals.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.Normals.AsSpan()))
                && Indices.AsSpan().SequenceEqual(other.Indices)));

        public override bool Equals(object? obj) => Equals(obj as Geometry);

        public override int GetHashCode() => _hash;
    }
}
