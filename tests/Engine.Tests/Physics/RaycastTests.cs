using System.Numerics;
using Volley.Engine.Physics;

namespace Volley.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void Nearest_hit_wins_and_tells_point_distance_collider_node_and_tag()
    {
        var f = new PhysicsFixture();
        var far = f.Box("far", new Vector3(0, 0, 10));
        var near = f.Sphere("near", new Vector3(0, 0, 5));
        near.SceneObject.Tag = "canonGround";

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Node, hit.Node);
        Assert.Equal("canonGround", hit.SceneObject!.Tag);
        Assert.Equal(4.5f, hit.Distance, 5);
        AssertNear(new Vector3(0, 0, 4.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        // Registration order does not matter, only distance.
        Assert.True(f.Cast(new Vector3(0, 0, 20), -Vector3.UnitZ, out hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 5);
    }

    [Theory]
    [InlineData(4.49f, false)]
    [InlineData(4.5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Hits_only_within_the_ray_length(float maxDistance, bool hits)
    {
        var f = new PhysicsFixture();
        f.Box("box", new Vector3(0, 0, 5));
        Assert.Equal(hits, f.Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void Layer_mask_picks_the_nearest_collider_of_the_masked_layers()
    {
        var f = new PhysicsFixture();
        f.Box("cannon", new Vector3(0, 0, 3), layer: 3);
        var ground = f.Box("ground", new Vector3(0, 0, 6), layer: 8);
        f.Box("other", new Vector3(0, 0, 9), layer: 31);

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit, mask: LayerMask.GetMask(8, 31)));
        Assert.Same(ground, hit.Collider);
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: LayerMask.GetMask(31)));
        Assert.Equal("other", hit.Collider!.Name);
        Assert.False(f.Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: LayerMask.GetMask(4)));
        Assert.Null(hit.Collider);
        Assert.False(f.Cast(Vector3.Zero, Vector3.UnitZ, out _, mask: LayerMask.Nothing));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }

    [Fact]
    public void A_rotated_and_scaled_box_is_hit_where_it_really_is()
    {
        var f = new PhysicsFixture();
        // A 1 × 1 × 1 box stretched to 4 along its local x, then turned 90° about y: in the
        // world it reaches from z = 8 to z = 12 and only from x = −0.5 to 0.5.
        var box = f.Box("long", new Vector3(0, 0, 10));
        box.Node.LocalScale = new Vector3(4, 1, 1);
        box.Node.LocalEulerAngles = new Vector3(0, 90, 0);

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(8f, hit.Distance, 4);
        Assert.True(f.Cast(new Vector3(-10, 0, 11.9f), Vector3.UnitX, out hit));
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.False(f.Cast(new Vector3(1.5f, 0, -10), Vector3.UnitZ, out _));

        // Turned 45° about y, the box is the diamond |dx + dz| ≤ √½, |dx − dz| ≤ √½ around its
        // centre: a diagonal ray through a corner of its axis-aligned bounds misses it.
        var diamond = f.Box("diamond", new Vector3(20, 0, 0));
        diamond.Node.LocalEulerAngles = new Vector3(0, 45, 0);
        var diagonal = new Vector3(1, 0, -1);
        Assert.False(f.Cast(new Vector3(20.6f - 5, 0, 0.6f + 5), diagonal, out _));
        Assert.True(f.Cast(new Vector3(20.25f - 5, 0, 0.25f + 5), diagonal, out hit));
        Assert.Same(diamond, hit.Collider);
        Assert.Equal((5 - MathF.Sqrt(0.5f) / 2) * MathF.Sqrt(2f), hit.Distance, 3);
    }

    [Fact]
    public void A_box_under_a_turned_scaled_parent_follows_its_centre_and_size()
    {
        var f = new PhysicsFixture();
        var parent = f.Scene.CreateObject("parent");
        parent.Node.Position = new Vector3(0, 0, 10);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        parent.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = f.Scene.CreateObject("child", parent.Node);
        var box = child.AddComponent<BoxCollider>();
        // Local x of the parent points to world −z after the turn; with the scale of 2 the
        // centre (1, 0, 0) lies at world z = 8 and the box is 2 × 2 × 1 in the world.
        box.Center = new Vector3(1, 0, 0);
        box.Size = new Vector3(1, 1, 0.5f);

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7f, hit.Distance, 4);
        Assert.True(f.Cast(new Vector3(-10, 0, 8), Vector3.UnitX, out hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Fact]
    public void A_sphere_scales_with_the_largest_axis_of_its_node()
    {
        var f = new PhysicsFixture();
        var s = f.Sphere("s", new Vector3(0, 0, 10), radius: 0.5f);
        s.Node.LocalScale = new Vector3(1, 3, 2);
        s.Center = new Vector3(0, 0, -1); // local, so −2 in the world

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(8f - 1.5f, hit.Distance, 4);
        Assert.True(f.Cast(new Vector3(0, 1.4f, 0), Vector3.UnitZ, out _));
        Assert.False(f.Cast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit()
    {
        var f = new PhysicsFixture();
        var near = f.Box("near", new Vector3(0, 0, 3));
        var middle = f.Box("middle", new Vector3(0, 0, 6));
        var far = f.Box("far", new Vector3(0, 0, 9));
        var parent = f.Scene.CreateObject("parent");
        middle.Node.SetParent(parent.Node);

        near.Enabled = false;
        parent.SetActive(false);
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.Collider);

        parent.SetActive(true);
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(middle, hit.Collider);
        near.Enabled = true;
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(near, hit.Collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_the_next_one_and_triggers_can_be_skipped()
    {
        var f = new PhysicsFixture();
        f.Box("around", Vector3.Zero, new Vector3(4, 4, 4));
        f.Box("gate", new Vector3(0, 0, 5), trigger: true);
        var wall = f.Box("wall", new Vector3(0, 0, 8));

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("gate", hit.Collider!.Name);
        Assert.True(f.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, ~0, out hit, hitTriggers: false));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void Templates_and_copies_take_part_only_while_live()
    {
        var f = new PhysicsFixture();
        var template = Volley.Engine.SceneGraph.SceneObject.CreateTemplate("unit");
        template.AddComponent<SphereCollider>();
        Assert.False(f.Cast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));

        var copy = f.Scene.Instantiate(template);
        copy.Node.Position = new Vector3(0, 0, 2);
        Assert.True(f.Cast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.SceneObject);
        var second = f.Scene.Instantiate(copy);
        second.Node.Position = new Vector3(0, 0, 1);
        Assert.True(f.Cast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit));
        Assert.Same(second, hit.SceneObject);
        Assert.Equal(2, f.World.Physics.ColliderCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
