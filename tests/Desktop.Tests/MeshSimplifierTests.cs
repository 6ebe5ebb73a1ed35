using System.Numerics;
using Volley.Desktop.Rendering;
using Volley.Engine.Rendering;

namespace Volley.Desktop.Tests;

public class MeshSimplifierTests
{
    [Fact]
    public void ARoundPartLosesMostTrianglesAndKeepsItsFacing()
    {
        var sphere = Mesh.Create(MeshShape.Sphere);
        var sub = sphere.GetSubMesh(0);

        Assert.True(MeshSimplifier.TrySimplify(sphere.Vertices, sphere.Normals, sphere.Indices, sub.IndexStart, sub.IndexCount, sub.BaseVertex,
            1f / 3f, out var v, out var n, out var idx));

        Assert.InRange(idx.Length, 3, sub.IndexCount / 2);
        Assert.All(idx, i => Assert.InRange(i, 0, v.Length - 1));
        Assert.Equal(v.Length, n.Length);
        // Every kept triangle still faces out of the sphere.
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre) > 0f, $"triangle {t / 3} turned inward");
        }
    }

    [Fact]
    public void ABoxLargerThanTheCellsHasNothingToMerge()
    {
        var cube = Mesh.Create(MeshShape.Cube);
        var sub = cube.GetSubMesh(0);

        Assert.False(MeshSimplifier.TrySimplify(cube.Vertices, cube.Normals, cube.Indices, sub.IndexStart, sub.IndexCount, sub.BaseVertex,
            0.1f, out _, out _, out _));
    }
}
