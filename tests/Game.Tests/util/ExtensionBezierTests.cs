using static Core.Manager.Extension;

namespace Volley.Game.Tests;

public class ExtensionBezierTests
{
    private readonly TestScene _t = new();

    private SceneNode At(float x, float y, float z, float yaw = 0f)
    {
        var n = _t.Add("p").Node;
        n.Position = new Vector3(x, y, z);
        n.LocalEulerAngles = new Vector3(0, yaw, 0);
        return n;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Default_arc_between_nodes_ten_apart()
    {
        var data = CalculateBezier(At(0, 0, 0), At(0, 0, 10), 0f);
        Near(new Vector3(0, 4, 2), data.tangent1);
        Near(new Vector3(0, 6, 8), data.tangent2);
        Assert.Equal(new Vector3(0, 0, 10), data.destination);
        Assert.Equal(13.5606f, BezierLenght(data), 3);
        Near(new Vector3(0, 3.75f, 5), BezierFollower(data, 0.5f));
        Near(new Vector3(0, 2.53125f, 2.125f), BezierFollower(data, 0.25f));
        Assert.Equal(data.origin, BezierFollower(data, -3f));
        Assert.Equal(data.destination, BezierFollower(data, 7f));
    }

    [Fact]
    public void Lean_moves_both_tangents_sideways()
    {
        var data = CalculateBezier(At(0, 0, 0), At(0, 0, 10), 1f);
        Near(new Vector3(2, 4, 2), data.tangent1);
        Near(new Vector3(2, 6, 8), data.tangent2);
    }

    [Theory]
    [InlineData(0.6f, 0.4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(3f, 2f)]
    public void Lift_grows_with_horizontal_distance(float distance, float lift)
    {
        var data = CalculateBezier(At(0, 0, 0), At(distance, 0, 0), 0f);
        // tangent1.y = lift × L / 5 for an unturned start.
        Assert.Equal(lift * distance / 5f, data.tangent1.Y, 5);
    }

    [Fact]
    public void Nodes_above_each_other_rise_straight_up()
    {
        var data = CalculateBezier(At(1, 0, 1), At(1, 5, 1), 0f);
        Near(new Vector3(1, 0, 1), data.tangent1);
        Near(new Vector3(1, 6, 1), data.tangent2);
    }

    [Fact]
    public void A_given_modifier_is_used_as_it_is()
    {
        var modifier = new BezierModifier(0, 1, 0, 2);
        var data = CalculateBezier(At(0, 0, 0), At(0, 0, 10), 0f, modifier);
        Near(new Vector3(0, 5, 0), data.tangent1);
        Near(new Vector3(0, 6, 8), data.tangent2);
        Assert.Equal((0f, 1f, 0f, 2f), (modifier.x, modifier.y, modifier.z, modifier.divider));
    }

    [Fact]
    public void A_turned_start_turns_its_tangent() =>
        Near(new Vector3(2, 4, 0), CalculateBezier(At(0, 0, 0, yaw: 90), At(0, 0, 10), 0f).tangent1);
}
