using System.Numerics;
using Volley.Engine.Physics;

namespace Volley.Engine.Tests.Physics;

/// <summary>Rays and overlaps at the edges of the shapes: grazing, touching, flat, stretched, invalid.</summary>
public sealed class ShapeEdgeTests
{
    public enum Target
    {
        Box,
        FlatBox, // scaled to no thickness along x
        FlatBoxY, // ... along y
        FlatBoxZ, // ... along z
        TallBox, // scaled 3 × along y
        Sphere,
        PointSphere, // radius 0
        LostBox, // placed at NaN
    }

    [Theory]
    // target (centred at the origin), ray origin, ray direction, distance of the hit (NaN: a miss)
    [InlineData(Target.Box, -5f, 3f, 0f, 1f, 0f, 0f, float.NaN)] // parallel to a face, beside the box
    [InlineData(Target.Box, -5f, 0.5f, 0f, 1f, 0f, 0f, 4.5f)] // parallel, along the top face: closed volume
    [InlineData(Target.Box, -5f, -0.5f, 0f, 1f, 0f, 0f, 4.5f)] // ... and along the bottom face
    [InlineData(Target.FlatBox, -5f, 0.2f, 0.1f, 1f, 0f, 0f, 5f)]
    [InlineData(Target.FlatBoxY, 0.2f, -5f, 0.1f, 0f, 1f, 0f, 5f)]
    [InlineData(Target.FlatBoxZ, 0.2f, 0.1f, -5f, 0f, 0f, 1f, 5f)]
    [InlineData(Target.TallBox, 0f, -5f, 0f, 0f, 1f, 0f, 3.5f)]
    [InlineData(Target.Sphere, 1f, 0f, -5f, 0f, 0f, 1f, 5f)] // grazing: touches one point
    [InlineData(Target.Sphere, 1.01f, 0f, -5f, 0f, 0f, 1f, float.NaN)]
    [InlineData(Target.Sphere, 0f, 0f, 5f, 0f, 0f, 1f, float.NaN)] // the sphere lies behind
    [InlineData(Target.Sphere, 0f, 0.5f, 0f, 0f, 0f, 1f, float.NaN)] // starts inside
    [InlineData(Target.PointSphere, 0f, 0f, -5f, 0f, 0f, 1f, 5f)]
    [InlineData(Target.LostBox, -5f, 0f, 0f, 1f, 0f, 0f, float.NaN)]
    public void Rays_at_the_edges_of_shapes_hit_or_miss_as_closed_volumes(Target target, float ox, float oy, float oz, float dx, float dy, float dz, float distance)
    {
        var f = new PhysicsFixture();
        Collider collider = target switch
        {
            Target.Sphere => f.Sphere("s", Vector3.Zero, radius: 1f),
            Target.PointSphere => f.Sphere("s", Vector3.Zero, radius: 0f),
            _ => f.Box("b", Vector3.Zero),
        };
        if (target == Target.FlatBox)
            collider.Node.LocalScale = new Vector3(0f, 1f, 1f);
        if (target == Target.FlatBoxY)
            collider.Node.LocalScale = new Vector3(1f, 0f, 1f);
        if (target == Target.FlatBoxZ)
            collider.Node.LocalScale = new Vector3(1f, 1f, 0f);
        if (target == Target.TallBox)
            collider.Node.LocalScale = new Vector3(1f, 3f, 1f);
        if (target == Target.LostBox)
            collider.Node.Position = new Vector3(float.NaN, 0f, 0f);
        var direction = new Vector3(dx, dy, dz);

        bool hits = f.Cast(new Vector3(ox, oy, oz), direction, out var hit);

        Assert.Equal(!float.IsNaN(distance), hits);
        if (!hits)
            return;
        Assert.Equal(distance, hit.Distance, 4);
        Assert.True(float.IsFinite(hit.Normal.X) && float.IsFinite(hit.Normal.Y) && float.IsFinite(hit.Normal.Z), $"normal {hit.Normal}");
        if (target == Target.PointSphere)
            Assert.Equal(-direction, hit.Normal);
        if (target is Target.FlatBox or Target.FlatBoxY or Target.FlatBoxZ)
            Assert.Equal(-direction, hit.Normal);
    }

    [Theory]
    // two boxes of one edge length, the second one offset along x, y or z; do they share a point?
    [InlineData(1f, 1f, 0f, 0f, true)] // faces touch
    [InlineData(1f, 0f, 1f, 0f, true)]
    [InlineData(1f, 0f, 0f, 1f, true)]
    [InlineData(1f, 0f, 1.01f, 0f, false)]
    [InlineData(4f, 3f, 0f, 0f, true)] // big boxes: the bounds must be as big as the boxes
    [InlineData(4f, 0f, 3f, 0f, true)]
    [InlineData(4f, 0f, 0f, 3f, true)]
    [InlineData(4f, 0f, 0f, 4.01f, false)]
    public void Boxes_that_touch_or_overlap_by_part_of_their_size_overlap(float size, float x, float y, float z, bool expected)
    {
        var a = ColliderShape.Box(Matrix4x4.Identity, Quaternion.Identity, Vector3.Zero, new Vector3(size));
        var b = ColliderShape.Box(Matrix4x4.CreateTranslation(x, y, z), Quaternion.Identity, Vector3.Zero, new Vector3(size));
        Assert.Equal(expected, ColliderShape.Overlap(a, b));
        Assert.Equal(expected, ColliderShape.Overlap(b, a));
    }

    [Theory]
    [InlineData(1.5f, true)] // touching a face of the box
    [InlineData(1.51f, false)]
    [InlineData(0.9f, true)]
    public void A_sphere_overlaps_a_box_up_to_touching_it(float apart, bool expected)
    {
        var box = ColliderShape.Box(Matrix4x4.Identity, Quaternion.Identity, Vector3.Zero, Vector3.One);
        var sphere = ColliderShape.Sphere(new Vector3(0f, 0f, apart), 1f);
        Assert.Equal(expected, ColliderShape.Overlap(sphere, box));
        Assert.Equal(expected, ColliderShape.Overlap(box, sphere));
    }

    [Theory]
    [InlineData(2f, true)] // touching spheres share a point
    [InlineData(2.01f, false)]
    [InlineData(0.5f, true)]
    public void Spheres_overlap_up_to_the_sum_of_their_radii(float apart, bool expected)
    {
        var a = ColliderShape.Sphere(Vector3.Zero, 1f);
        var b = ColliderShape.Sphere(new Vector3(apart, 0f, 0f), 1f);
        Assert.Equal(expected, ColliderShape.Overlap(a, b));
    }
}
