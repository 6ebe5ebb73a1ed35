using System.Numerics;
using Volley.Desktop.Rendering;
using Volley.Engine.Rendering;

namespace Volley.Desktop.Tests;

public class GpuGeometryTests
{
    private static GpuMesh.Geometry Compact(Mesh mesh)
    {
        var sub = mesh.GetSubMesh(0);
        Assert.True(GpuMesh.TryCompact(mesh.Vertices, mesh.Normals, mesh.Indices, sub.IndexStart, sub.IndexCount, sub.BaseVertex, out var g));
        return g;
    }

    private static Mesh Triangles(float x, float normalY = 1f)
    {
        var mesh = new Mesh();
        var up = new Vector3(0, normalY, 0);
        mesh.SetGeometry([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(x, 0, 1)], [0, 1, 2, 1, 3, 2], [up, up, up, up]);
        return mesh;
    }

    [Fact]
    public void TwoCopiesOfOneShapeAreEqualGeometry()
    {
        var a = Compact(Mesh.Create(MeshShape.Cube));
        var b = Compact(Mesh.Create(MeshShape.Cube));

        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Theory]
    [InlineData(1.5f, 1f)]  // one position moved
    [InlineData(1f, -1f)]   // the normals turned over
    public void AnyDifferenceInPositionsOrNormalsKeepsTwoGeometriesApart(float x, float normalY)
    {
        Assert.NotEqual(Compact(Triangles(1f)), Compact(Triangles(x, normalY)));
    }

    [Fact]
    public void TrianglesAreWoundTheOtherWayOverTheVerticesTheyUse()
    {
        var g = Compact(Triangles(1f));

        Assert.Equal(4, g.VertexCount);
        Assert.Equal(new ushort[] { 0, 2, 1, 1, 2, 3 }, g.Indices);
    }
}
