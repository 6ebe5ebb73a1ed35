using System.Numerics;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Makes a coarse copy of a triangle range for drawing far away, by vertex clustering: vertices
/// that fall in the same cell of a grid and face about the same way (the same dominant normal
/// axis) merge into one at their mean position, and triangles that collapse are dropped. Flat
/// faces stay flat (their corners merge only with corners facing the same way); round parts lose
/// most of their rings. The result is never larger than the input.
/// </summary>
internal static class MeshSimplifier
{
    /// <summary>
    /// The coarse triangles of <paramref name="indices"/>[start..start+count] (each plus
    /// <paramref name="baseVertex"/>) with grid cells <paramref name="cell"/> wide; false when the
    /// range has nothing to merge or would keep no triangle.
    /// </summary>
    public static bool TrySimplify(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<int> indices,
        int start,
        int count,
        int baseVertex,
        float cell,
        out Vector3[] outVertices,
        out Vector3[] outNormals,
        out int[] outIndices)
    {
        outVertices = [];
        outNormals = [];
        outIndices = [];
        count -= count % 3;
        if (!(cell > 0f) || count <= 0 || start < 0 || start + count > indices.Length)
            return false;

        var clusterOf = new Dictionary<(int, int, int, int), int>();
        var sums = new List<(Vector3 Position, Vector3 Normal, int Count)>();
        var remap = new Dictionary<int, int>();
        var tris = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int v = indices[start + i] + baseVertex;
            if ((uint)v >= (uint)vertices.Length)
                return false;
            if (!remap.TryGetValue(v, out int cluster))
            {
                var p = vertices[v];
                var n = v < normals.Length ? normals[v] : Vector3.UnitY;
                var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell), Facing(n));
                if (!clusterOf.TryGetValue(key, out cluster))
                {
                    cluster = sums.Count;
                    clusterOf[key] = cluster;
                    sums.Add((Vector3.Zero, Vector3.Zero, 0));
                }
                var s = sums[cluster];
                sums[cluster] = (s.Position + p, s.Normal + n, s.Count + 1);
                remap[v] = cluster;
            }
            tris.Add(cluster);
        }
        if (sums.Count >= remap.Count)
            return false;

        var position = new Vector3[sums.Count];
        var normal = new Vector3[sums.Count];
        for (int i = 0; i < sums.Count; i++)
        {
            var s = sums[i];
            position[i] = s.Position / s.Count;
            float length = s.Normal.Length();
            normal[i] = length > 1e-6f ? s.Normal / length : Vector3.UnitY;
        }

        var kept = new List<int>(tris.Count);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (a == b || b == c || a == c)
                continue;
            // Merging can fold a triangle over; one that now faces against its corners' normals is dropped.
            var face = Vector3.Cross(position[b] - position[a], position[c] - position[a]);
            if (Vector3.Dot(face, normal[a] + normal[b] + normal[c]) <= 0f)
                continue;
            // The same triangle from two merged strips is drawn once.
            if (!seen.Add(Canonical(a, b, c)))
                continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (kept.Count == 0)
            return false;

        outVertices = position;
        outNormals = normal;
        outIndices = kept.ToArray();
        return true;
    }

    /// <summary>Which of the six axis directions a normal is closest to.</summary>
    private static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z)
            return n.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z)
            return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }

    // Rotated so the smallest index comes first; the winding is kept.
    private static (int, int, int) Canonical(int a, int b, int c)
    {
        if (a <= b && a <= c)
            return (a, b, c);
        if (b <= a && b <= c)
            return (b, c, a);
        return (c, a, b);
    }
}
