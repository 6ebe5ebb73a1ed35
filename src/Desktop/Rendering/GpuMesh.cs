using System.Numerics;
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
    /// A new GPU mesh from the triangles <paramref name="indices"/>[start..start+count] over
    /// <paramref name="vertices"/> (each index plus <paramref name="baseVertex"/>). Only the vertices
    /// the range uses are uploaded. Returns false when the range holds no whole triangle or needs more
    /// than 65,535 vertices.
    /// </summary>
    public static bool TryUpload(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<int> indices,
        int start,
        int count,
        int baseVertex,
        out Raylib_cs.Mesh mesh)
    {
        mesh = default;
        count -= count % 3;
        if (count <= 0 || start < 0 || start + count > indices.Length)
            return false;

        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new int[count];
        for (int i = 0; i < count; i++)
        {
            int v = indices[start + i] + baseVertex;
            if ((uint)v >= (uint)vertices.Length)
                return false;
            if (!remap.TryGetValue(v, out int slot))
            {
                slot = used.Count;
                remap[v] = slot;
                used.Add(v);
            }
            local[i] = slot;
        }
        if (used.Count > ushort.MaxValue)
            return false;

        mesh.VertexCount = used.Count;
        mesh.TriangleCount = count / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        for (int i = 0; i < used.Count; i++)
        {
            var p = vertices[used[i]];
            var n = used[i] < normals.Length ? normals[used[i]] : Vector3.UnitY;
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (int t = 0; t < count; t += 3)
        {
            mesh.Indices[t] = (ushort)local[t];
            mesh.Indices[t + 1] = (ushort)local[t + 2];
            mesh.Indices[t + 2] = (ushort)local[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return true;
    }
}
