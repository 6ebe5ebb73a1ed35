namespace Volley.Game.Tests;

public class ExtensionGeometryTests
{
    private const float Eps = 1e-5f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    public void BasicRotationMatrix_turns_about_each_axis(float rx, float ry, float rz, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Extension.BasicRotationMatrix(new Vector3(rx, ry, rz), new Vector3(vx, vy, vz)));

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-70, 200, 15)]
    [InlineData(10, -120, 170)]
    public void BasicRotationMatrix_turns_exactly_as_a_scene_node_does(float rx, float ry, float rz)
    {
        var node = new TestScene().Add("n").Node;
        node.LocalEulerAngles = new Vector3(rx, ry, rz);
        var v = new Vector3(0.3f, -1.2f, 2f);
        Near(node.TransformDirection(v), Extension.BasicRotationMatrix(node.EulerAngles, v), 1e-4f);
    }

    [Theory]
    [InlineData(0, 90, 1, 0, 0)]
    [InlineData(90, 90, 0, 0, -1)]
    [InlineData(-90, 90, 0, 0, 1)]
    [InlineData(0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 1, 0)]
    public void GetSpaceDirection_in_the_global_frame(float azimuth, float altitude, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Extension.GetSpaceDirection(new Vector3(0, 90, 0), azimuth, altitude, isGlobal: true));

    [Fact]
    public void GetSpaceDirection_in_the_local_frame_is_turned() =>
        Near(new Vector3(0, 0, -1), Extension.GetSpaceDirection(new Vector3(0, 90, 0), 0, 90, isGlobal: false));

    [Fact]
    public void Angles_and_directions()
    {
        Near(new Vector3(1, 0, 0), Extension.AngleToDirY(90));
        Assert.Equal(90f, Extension.DirToAngleXZ(new Vector3(1, 5, 0)), 4);
        Assert.Equal(180f, Extension.DirToAngleXZ(new Vector3(0, 0, -1)), 4);
        Assert.Equal(0f, Extension.DirToAngleXZ(Vector3.Zero));
        Assert.Equal(180f, Extension.DirToAngleXY(Vector3.Zero), 4);
        Assert.Equal(0f, Extension.DirToAngleXY(new Vector3(0, -1, 0)), 4);
        Assert.Equal(-90f, Extension.DirToAngleXY(new Vector3(-3, 0, 0)), 4);
        Assert.Equal(0f, Extension.DirToAngleXZ(new Vector3(0, 0, 0.000001f)));
    }

    [Theory]
    [InlineData(190, -170)]
    [InlineData(540, 180)]
    [InlineData(541, -179)]
    [InlineData(360, 0)]
    [InlineData(-190, -190)]
    [InlineData(-400, -40)]
    [InlineData(180, 180)]
    public void WrapAngle(float angle, float expected) => Assert.Equal(expected, Extension.WrapAngle(angle));

    [Theory]
    [InlineData(-90, 270)]
    [InlineData(-450, 270)]
    [InlineData(-360, 360)]
    [InlineData(400, 400)]
    public void UnWrapAngle(float angle, float expected) => Assert.Equal(expected, Extension.UnWrapAngle(angle));

    [Fact]
    public void Vector_conversions()
    {
        Assert.Equal(new Vector3(2, 0, 3), new Vector2(2, 3).Vec23XZ());
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).Vec3MinusY());
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).Vec32XZ());
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToXZ());
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
    }

    [Fact]
    public void Remap_is_linear_and_unclamped()
    {
        Assert.Equal(50f, Extension.Remap(15, 10, 20, 0, 100));
        Assert.Equal(200f, Extension.Remap(30f, 10f, 20f, 0f, 100f));
        Assert.Equal(-50f, Extension.Remap(5, 10f, 20f, 0f, 100f));
        Assert.Equal(new Vector3(5, 10, 0), Extension.Remap(1, 0, 2, Vector3.Zero, new Vector3(10, 20, 0)));
        Assert.Equal(new Vector3(15, 30, 0), Extension.Remap(3f, 0f, 2f, Vector3.Zero, new Vector3(10, 20, 0)));
        Assert.True(float.IsNaN(Extension.Remap(1f, 2f, 2f, 0f, 1f)) || float.IsInfinity(Extension.Remap(1f, 2f, 2f, 0f, 1f)));
    }

    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(5, 4, 1)]
    [InlineData(4, 4, 0)]
    [InlineData(-5, 4, 3)]
    [InlineData(0, 4, 0)]
    [InlineData(-8, 4, 0)]
    public void RepIdx_wraps_any_index(int idx, int n, int expected) => Assert.Equal(expected, Extension.RepIdx(idx, n));

    [Fact]
    public void Rep_with_a_negative_range() => Assert.Equal(-3f, Extension.Rep(5, -4));

    [Theory]
    [InlineData(0.1f, 0.5f, 0.6838f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.1f, 1f, 0.9f)]
    public void Damp(float smoothing, float dt, float expected) => Assert.Equal(expected, Extension.Damp(smoothing, dt), 4);

    [Fact]
    public void Damp_does_not_depend_on_how_the_second_is_split()
    {
        float remaining = 1f;
        for (int i = 0; i < 10; i++)
            remaining *= 1f - Extension.Damp(0.25f, 0.1f);
        Assert.Equal(0.25f, remaining, 5);
    }
}
