using System.Numerics;

namespace Volley.Engine.Tests.Physics;

public sealed class RaycastNormalTests
{
    [Theory]
    // ray origin, ray direction, the outward normal of the face it enters (a 2 × 2 × 2 box at the origin)
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, -1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -5f, 0f, 0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, 0f, 0f, 1f)]
    // slanted: enters through the top face although it moves mostly sideways
    [InlineData(-1.9f, 3f, 0.2f, 0.6f, -0.8f, 0f, 0f, 1f, 0f)]
    public void A_box_hit_tells_the_outward_normal_of_the_face_entered(float ox, float oy, float oz, float dx, float dy, float dz, float nx, float ny, float nz)
    {
        var f = new PhysicsFixture();
        f.Box("box", Vector3.Zero, new Vector3(2f, 2f, 2f));

        Assert.True(f.Cast(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)), out var hit));

        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void A_turned_box_s_normal_turns_with_it_and_a_sphere_s_points_from_its_centre()
    {
        var f = new PhysicsFixture();
        // Turned 90° about y, the box's local +x face looks toward world −z.
        var box = f.Box("turned", new Vector3(0f, 0f, 10f), new Vector3(4f, 1f, 1f));
        box.Node.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(8f, hit.Distance, 4);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        var g = new PhysicsFixture();
        g.Sphere("ball", new Vector3(0f, 0f, 5f), radius: 1f);
        Assert.True(g.Cast(new Vector3(0.6f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(4.2f, hit.Distance, 4);
        AssertNear(new Vector3(0.6f, 0f, -0.8f), hit.Normal);
    }

    [Fact]
    public void On_equal_distances_the_collider_registered_first_wins_whatever_the_list_order()
    {
        var f = new PhysicsFixture();
        var a = f.Box("a", new Vector3(0f, 0f, 5f));
        var b = f.Box("b", new Vector3(0f, 0f, 5f));
        var c = f.Box("c", new Vector3(0f, 0f, 5f));
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(a, hit.Collider);

        // a leaves (c takes its place in the list) and comes back as the latest registration:
        // b is now the earliest, though c is listed before it.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(b, hit.Collider);

        b.Enabled = false;
        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(c, hit.Collider);
    }

    [Fact]
    public void An_earlier_registration_never_beats_a_nearer_hit()
    {
        var f = new PhysicsFixture();
        var first = f.Box("first", new Vector3(0f, 5f, 0f));
        var far = f.Box("far", new Vector3(0f, 0f, 9f));
        var near = f.Box("near", new Vector3(0f, 0f, 4f));
        // first leaves: near takes its place at the head of the list, ahead of the earlier far.
        first.SceneObject.SetActive(false);

        Assert.True(f.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 5);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
