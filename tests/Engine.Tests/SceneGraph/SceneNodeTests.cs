using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.SceneGraph;

public class SceneNodeTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The Euler convention written out as its three elementary rotations, applied z first, then x,
    /// then y, about the fixed axes.
    /// </summary>
    private static Vector3 RotateByTable(Vector3 degrees, Vector3 v)
    {
        float rad = MathF.PI / 180f;
        float cz = MathF.Cos(degrees.Z * rad), sz = MathF.Sin(degrees.Z * rad);
        v = new Vector3(cz * v.X - sz * v.Y, sz * v.X + cz * v.Y, v.Z);
        float cx = MathF.Cos(degrees.X * rad), sx = MathF.Sin(degrees.X * rad);
        v = new Vector3(v.X, cx * v.Y - sx * v.Z, sx * v.Y + cx * v.Z);
        float cy = MathF.Cos(degrees.Y * rad), sy = MathF.Sin(degrees.Y * rad);
        return new Vector3(cy * v.X + sy * v.Z, v.Y, -sy * v.X + cy * v.Z);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static SceneNode Node(TestWorld w, string name, Vector3 position = default, Vector3 euler = default, float scale = 1f, SceneNode? parent = null)
    {
        var node = w.Scene.CreateObject(name, parent).Node;
        node.LocalPosition = position;
        node.LocalEulerAngles = euler;
        node.LocalScale = new Vector3(scale);
        return node;
    }

    [Theory]
    // Euler angles, vector, the vector turned
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    // Order: z before x (x alone would leave +x in place).
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    // Order: z before y (y first would give +y).
    [InlineData(0f, 90f, 90f, 0f, 0f, 1f, 1f, 0f, 0f)]
    // Order: x before y (y first would give (0, -1, 0) then nothing).
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_vectors_by_z_then_x_then_y_about_fixed_axes(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var w = TestWorld.Empty();
        var node = Node(w, "n", euler: new Vector3(ex, ey, ez));
        var v = new Vector3(vx, vy, vz);

        Near(new Vector3(rx, ry, rz), node.TransformDirection(v));
        Near(new Vector3(rx, ry, rz), RotateByTable(new Vector3(ex, ey, ez), v));
    }

    [Fact]
    public void Euler_rotations_match_the_elementary_table_and_read_back_to_the_same_rotation()
    {
        var rng = new Random(20240611);
        for (int i = 0; i < 2000; i++)
        {
            var euler = new Vector3(rng.NextSingle() * 1440f - 720f, rng.NextSingle() * 1440f - 720f, rng.NextSingle() * 1440f - 720f);
            // Every fourth turn looks (almost) straight up or down, where y and z share an axis.
            if (i % 4 == 0)
                euler.X = (i % 8 == 0 ? 90f : -90f) + (rng.NextSingle() - 0.5f) * (i % 3 == 0 ? 0f : 0.5f);
            var v = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            var q = Euler.ToQuaternion(euler);
            Near(RotateByTable(euler, v), Vector3.Transform(v, q), 2e-4f);

            var back = Euler.FromQuaternion(q);
            Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 359.99999f));
            Near(Vector3.Transform(v, q), RotateByTable(back, v), 2e-4f);
        }
    }

    [Theory]
    [InlineData(0f, 165f, 0f, 0f, 165f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, 400f, -30f, 0f, 40f, 330f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(100f, 200f, 300f, 100f, 200f, 300f)]
    [InlineData(359.5f, 0.25f, 0f, 359.5f, 0.25f, 0f)]
    public void Local_Euler_angles_read_back_in_0_to_360_as_set(float x, float y, float z, float rx, float ry, float rz)
    {
        var w = TestWorld.Empty();
        var parent = Node(w, "parent", new Vector3(3f, 0f, 1f), scale: 2f);
        var node = Node(w, "n", euler: new Vector3(x, y, z), parent: parent);

        Assert.Equal(new Vector3(rx, ry, rz), node.LocalEulerAngles);
        // Under a parent that does not rotate the world angles are the same numbers.
        Assert.Equal(new Vector3(rx, ry, rz), node.EulerAngles);
    }

    [Fact]
    public void Forward_is_the_turned_z_axis()
    {
        var w = TestWorld.Empty();
        var node = Node(w, "n", euler: new Vector3(0f, 90f, 0f));
        Near(Vector3.UnitX, node.Forward);

        node.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Near(-Vector3.UnitY, node.Forward);

        var child = Node(w, "child", euler: new Vector3(0f, 90f, 0f), parent: node);
        // First the child's own y turn (+z to +x), then the parent's x turn, which leaves +x alone.
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void World_values_follow_rotated_and_scaled_parents_and_stay_current_when_a_parent_moves()
    {
        var w = TestWorld.Empty();
        var root = Node(w, "root", new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), 2f);
        var child = Node(w, "child", new Vector3(1f, 0f, 0f), new Vector3(0f, 90f, 0f), parent: root);
        child.LocalScale = new Vector3(1f, 3f, 1f);
        var grandchild = Node(w, "grandchild", new Vector3(0f, 0f, 1f), parent: child);

        Near(new Vector3(1f, 2f, 1f), child.Position);
        Near(new Vector3(0f, 0f, -1f), child.Forward);
        Near(new Vector3(0f, 180f, 0f), child.EulerAngles, 1e-3f);
        Near(new Vector3(2f, 6f, 2f), child.LossyScale);
        // The grandchild's local +z is the child's -z in the world, scaled by 2.
        Near(new Vector3(1f, 2f, -1f), grandchild.Position);

        root.LocalPosition = Vector3.Zero;
        Near(new Vector3(0f, 0f, -2f), child.Position);
        Near(new Vector3(0f, 0f, -4f), grandchild.Position);

        root.LocalEulerAngles = Vector3.Zero;
        Near(new Vector3(2f, 0f, 0f), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void Setting_world_values_under_a_transformed_parent_lands_there()
    {
        var w = TestWorld.Empty();
        var parent = Node(w, "parent", new Vector3(-2f, 1f, 4f), new Vector3(15f, 40f, -70f), 0.5f);
        var node = Node(w, "n", parent: parent);
        var rotation = Euler.ToQuaternion(new Vector3(5f, 190f, 33f));

        node.Position = new Vector3(7f, -3f, 2f);
        node.Rotation = rotation;

        Near(new Vector3(7f, -3f, 2f), node.Position);
        Near(Vector3.Transform(Vector3.UnitZ, rotation), node.Forward);
        Near(Vector3.Transform(Vector3.UnitY, rotation), node.Up);
        Near(new Vector3(7f, -3f, 2f), parent.TransformPoint(node.LocalPosition));
        Near(node.LocalPosition, parent.InverseTransformPoint(node.Position));
    }

    [Fact]
    public void World_positions_set_after_the_parent_moved_follow_the_parent_as_it_is_now()
    {
        // The parent's inverse is kept between uses; any change above must renew it.
        var w = TestWorld.Empty();
        var root = Node(w, "root", new Vector3(1f, 0f, 0f));
        var parent = Node(w, "parent", new Vector3(-2f, 1f, 4f), new Vector3(0f, 40f, 0f), 2f, root);
        var node = Node(w, "n", parent: parent);
        node.Position = new Vector3(7f, -3f, 2f);
        Near(new Vector3(7f, -3f, 2f), node.Position);

        parent.LocalEulerAngles = new Vector3(10f, -80f, 5f);
        node.Position = new Vector3(7f, -3f, 2f);
        Near(new Vector3(7f, -3f, 2f), node.Position);

        root.LocalScale = new Vector3(0.5f);
        node.Position = new Vector3(-1f, 2f, 3f);
        Near(new Vector3(-1f, 2f, 3f), node.Position);

        // A parent without an inverse places its children by offset.
        parent.LocalScale = Vector3.Zero;
        node.Position = new Vector3(4f, 4f, 4f);
        Assert.Equal(new Vector3(4f, 4f, 4f) - parent.Position, node.LocalPosition);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_or_the_local_one_as_asked()
    {
        var w = TestWorld.Empty();
        var a = Node(w, "a", new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 30f), 2f);
        var b = Node(w, "b", new Vector3(-4f, 0f, 1f), new Vector3(0f, -45f, 60f), 0.5f);
        var node = Node(w, "n", new Vector3(1f, 1f, 1f), new Vector3(5f, 6f, 7f), 1.5f, a);
        var (position, forward, up, scale) = (node.Position, node.Forward, node.Up, node.LossyScale);

        node.SetParent(b);
        Assert.Same(b, node.Parent);
        Near(position, node.Position);
        Near(forward, node.Forward);
        Near(up, node.Up);
        Near(scale, node.LossyScale);

        node.SetParent(null);
        Assert.Null(node.Parent);
        Near(position, node.Position);
        Near(forward, node.Forward);
        Near(scale, node.LocalScale);

        var local = (node.LocalPosition, node.LocalRotation, node.LocalScale);
        node.SetParent(b, keepWorldPosition: false);
        Assert.Equal(local, (node.LocalPosition, node.LocalRotation, node.LocalScale));
        Near(b.TransformPoint(local.LocalPosition), node.Position);
    }

    [Fact]
    public void Re_parenting_between_parents_that_do_not_rotate_keeps_the_angles_exactly_as_set()
    {
        var w = TestWorld.Empty();
        var node = Node(w, "n", euler: new Vector3(0f, 165f, 0f));
        var parent = Node(w, "parent", new Vector3(5f, 0f, 5f), scale: 2f);

        node.SetParent(parent);

        Assert.Equal(new Vector3(0f, 165f, 0f), node.LocalEulerAngles);
        Assert.Equal(new Vector3(0f, 165f, 0f), node.EulerAngles);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_a_node_among_them()
    {
        var w = TestWorld.Empty();
        var parent = w.Scene.CreateObject("parent");
        var a = parent.CreateChild("a").Node;
        var b = parent.CreateChild("b").Node;
        var c = parent.CreateChild("c").Node;
        string Order() => string.Concat(parent.Node.Children.Select(n => n.Name));

        Assert.Equal("abc", Order());
        Assert.Equal([0, 1, 2], new[] { a.SiblingIndex, b.SiblingIndex, c.SiblingIndex });
        Assert.Same(b, parent.Node.GetChild(1));
        Assert.Equal(3, parent.Node.ChildCount);

        c.SiblingIndex = 0;
        Assert.Equal("cab", Order());
        a.SiblingIndex = 99;
        Assert.Equal("cba", Order());

        var outsider = w.Scene.CreateObject("d").Node;
        outsider.SetParent(parent.Node);
        Assert.Equal("cbad", Order());
        // Naming the same parent again moves the node to the end of its siblings.
        c.SetParent(parent.Node);
        Assert.Equal("badc", Order());

        b.SetParent(null);
        Assert.Equal("adc", Order());
        Assert.Same(b, w.Scene.Roots[^1]);
        Assert.Equal(w.Scene.Roots.Count - 1, b.SiblingIndex);
        Assert.True(a.IsUnder(parent.Node));
        Assert.False(b.IsUnder(parent.Node));
    }

    [Fact]
    public void A_node_cannot_go_under_its_own_descendant_nor_into_another_scene_or_template()
    {
        var w = TestWorld.Empty();
        var top = w.Scene.CreateObject("top");
        var below = top.CreateChild("below").CreateChild("deeper");
        var template = SceneObject.CreateTemplate("template");

        Assert.Throws<InvalidOperationException>(() => top.Node.SetParent(below.Node));
        Assert.Throws<InvalidOperationException>(() => top.Node.SetParent(top.Node.GetChild(0).GetChild(0)));
        Assert.Throws<InvalidOperationException>(() => top.Node.SetParent(template.Node));
        Assert.Throws<InvalidOperationException>(() => template.Node.SetParent(top.Node));
        Assert.Null(top.Node.Parent);
    }

    [Fact]
    public void A_local_rotation_set_as_a_quaternion_reads_back_as_Euler_angles_of_the_same_turn()
    {
        var w = TestWorld.Empty();
        var node = Node(w, "n");
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 2f);

        node.LocalRotation = q;
        var euler = node.LocalEulerAngles;
        node.LocalEulerAngles = euler;

        Near(Vector3.Transform(Vector3.UnitZ, q), node.Forward);
        Near(Vector3.Transform(Vector3.UnitX, q), node.Right);

        node.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
    }

    [Fact]
    public void The_world_matrix_is_exactly_the_product_of_scale_rotation_translation_and_the_parent()
    {
        // Placements feed state that must repeat bit for bit, so the shortcut taken for the
        // composition must give the very numbers of the matrix products.
        var rng = new Random(5);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        var w = TestWorld.Empty();
        var holder = Node(w, "holder");
        var moved = Node(w, "moved", new Vector3(3f, -1f, 2f), new Vector3(10f, 40f, -5f), 1.5f);
        for (int i = 0; i < 200; i++)
        {
            var parent = i % 2 == 0 ? holder : moved;
            var node = Node(w, $"n{i}", new Vector3(R(50f), R(5f), R(50f)), new Vector3(R(180f), R(180f), R(180f)), parent: parent);
            node.LocalScale = new Vector3(0.2f + Math.Abs(R(3f)), 0.2f + Math.Abs(R(3f)), 0.2f + Math.Abs(R(3f)));

            var expected = Matrix4x4.CreateScale(node.LocalScale)
                * Matrix4x4.CreateFromQuaternion(node.LocalRotation)
                * Matrix4x4.CreateTranslation(node.LocalPosition)
                * parent.LocalToWorld;
            Assert.Equal(expected, node.LocalToWorld);
        }
    }
}
