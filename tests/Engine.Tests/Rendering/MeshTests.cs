using System.Numerics;
using Volley.Engine.Rendering;

namespace Volley.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void SubMeshCountGrowsWithEmptyDescriptorsAndShrinksFromTheEnd()
    {
        var mesh = Mesh.Create(MeshShape.Unit);
        Assert.Equal(3, mesh.SubMeshCount);
        var s0 = mesh.GetSubMesh(0);
        var s2 = mesh.GetSubMesh(2);

        mesh.SubMeshCount = 5;
        Assert.Equal(s0, mesh.GetSubMesh(0));
        Assert.Equal(s2, mesh.GetSubMesh(2));
        Assert.Equal(new SubMeshDescriptor(0, 0), mesh.GetSubMesh(3));
        Assert.Equal(MeshTopology.Triangles, mesh.GetSubMesh(4).Topology);

        var copy = s0;
        copy.VertexCount = 0;
        mesh.SetSubMesh(4, copy);
        Assert.Equal(copy, mesh.GetSubMesh(4));

        mesh.SubMeshCount = 1;
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(s0, mesh.GetSubMesh(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetSubMesh(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SubMeshCount = -1);
    }

    [Fact]
    public void StoredDescriptorsMustNameIndicesOfTheMeshUnlessToldOtherwise()
    {
        var mesh = Mesh.Create(MeshShape.Cube);
        var beyond = new SubMeshDescriptor(mesh.Indices.Length - 3, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(0, beyond));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(0, new SubMeshDescriptor(-1, 3)));
        Assert.Equal(mesh.Indices.Length, mesh.GetSubMesh(0).IndexCount);

        mesh.SetSubMesh(0, beyond, MeshUpdateOptions.DontValidateIndices);
        Assert.Equal(beyond, mesh.GetSubMesh(0));
    }

    [Theory]
    [InlineData(MeshShape.Cube)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cone)]
    public void ConvexShapesAreClosedAndWoundOutward(MeshShape shape)
    {
        var mesh = Mesh.Create(shape);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        Assert.Equal(0, idx.Length % 3);
        var centre = mesh.Bounds.Center;
        float area = 0f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var b = v[idx[t + 1]];
            var c = v[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0f, $"triangle {t / 3} of {shape} faces inward");
            area += face.Length() * 0.5f;
        }
        Assert.True(area > 1f);
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
    }

    [Theory]
    [InlineData(MeshShape.Unit, 3)]
    [InlineData(MeshShape.Cannon, 2)]
    [InlineData(MeshShape.Tower, 2)]
    [InlineData(MeshShape.Plane, 1)]
    [InlineData(MeshShape.Quad, 1)]
    public void SubMeshesOfGeneratedShapesTileTheIndexBuffer(MeshShape shape, int subMeshes)
    {
        var mesh = Mesh.Create(shape);
        Assert.Equal(subMeshes, mesh.SubMeshCount);
        int next = 0;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var d = mesh.GetSubMesh(i);
            Assert.Equal(next, d.IndexStart);
            Assert.True(d.IndexCount > 0);
            for (int k = d.IndexStart; k < d.IndexStart + d.IndexCount; k++)
            {
                int vertex = mesh.Indices[k] + d.BaseVertex;
                Assert.InRange(vertex, d.FirstVertex, d.FirstVertex + d.VertexCount - 1);
            }
            next += d.IndexCount;
        }
        Assert.Equal(mesh.Indices.Length, next);
    }

    [Fact]
    public void QuadFacesACameraLookingAlongForward()
    {
        var mesh = Mesh.Create(MeshShape.Quad);
        var v = mesh.Vertices;
        var i = mesh.Indices;
        var face = Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]);
        Assert.True(face.Z < 0f);
    }
}
