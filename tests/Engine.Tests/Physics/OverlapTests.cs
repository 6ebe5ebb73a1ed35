using System.Numerics;
using Volley.Engine.Physics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Physics;

public sealed class OverlapTests
{
    [Theory]
    [InlineData(1.0f, 0f, true)]     // faces touching
    [InlineData(1.01f, 0f, false)]
    [InlineData(1.2f, 45f, true)]    // a corner of the turned box reaches x = 0.493
    [InlineData(1.25f, 45f, false)]  // ... and here only x = 0.543
    public void Boxes_overlap_only_where_they_share_a_point(float offset, float turn, bool expected)
    {
        var a = Box(Vector3.Zero, Vector3.Zero, Vector3.One);
        var b = Box(new Vector3(offset, 0, 0), new Vector3(0, turn, 0), Vector3.One);
        Assert.Equal(expected, ColliderShape.Overlap(a, b));
        Assert.Equal(expected, ColliderShape.Overlap(b, a));
    }

    [Fact]
    public void Box_and_sphere_tests_agree_with_sampling_of_random_pairs()
    {
        var rng = new Random(7);
        int decided = 0;
        for (int n = 0; n < 300; n++)
        {
            var a = Box(RandomVector(rng, 1.5f), RandomAngles(rng), RandomSize(rng));
            var b = n % 3 == 0
                ? ColliderShape.Sphere(RandomVector(rng, 1.5f), 0.1f + (float)rng.NextDouble() * 0.8f)
                : Box(RandomVector(rng, 1.5f), RandomAngles(rng), RandomSize(rng));
            bool? truth = Sampled(a, b, rng);
            if (truth == null)
                continue;
            decided++;
            Assert.Equal(truth.Value, ColliderShape.Overlap(a, b));
            Assert.Equal(truth.Value, ColliderShape.Overlap(b, a));
        }
        Assert.True(decided > 200, $"only {decided} pairs were clear-cut");
    }

    /// <summary>
    /// True when a sampled point of <paramref name="a"/> lies inside <paramref name="b"/>, false when
    /// a sampled direction separates them, null when sampling cannot tell.
    /// </summary>
    private static bool? Sampled(in ColliderShape a, in ColliderShape b, Random rng)
    {
        const int Steps = 12;
        for (int i = 0; i <= Steps; i++)
        {
            for (int j = 0; j <= Steps; j++)
            {
                for (int k = 0; k <= Steps; k++)
                {
                    var local = new Vector3(i, j, k) / Steps * 2f - Vector3.One;
                    var p = a.Center + a.AxisX * (local.X * a.Half.X) + a.AxisY * (local.Y * a.Half.Y) + a.AxisZ * (local.Z * a.Half.Z);
                    if (Inside(b, p))
                        return true;
                }
            }
        }
        for (int n = 0; n < 20_000; n++)
        {
            var d = Vector3.Normalize(RandomVector(rng, 1f) + new Vector3(1e-6f));
            if (Support(a, d) < -Support(b, -d))
                return false;
        }
        return null;
    }

    private static bool Inside(in ColliderShape s, Vector3 p)
    {
        if (s.IsSphere)
            return Vector3.Distance(s.Center, p) <= s.Radius;
        var d = p - s.Center;
        return MathF.Abs(Vector3.Dot(d, s.AxisX)) <= s.Half.X
            && MathF.Abs(Vector3.Dot(d, s.AxisY)) <= s.Half.Y
            && MathF.Abs(Vector3.Dot(d, s.AxisZ)) <= s.Half.Z;
    }

    /// <summary>The largest projection of the shape on <paramref name="d"/>.</summary>
    private static float Support(in ColliderShape s, Vector3 d)
    {
        float c = Vector3.Dot(s.Center, d);
        if (s.IsSphere)
            return c + s.Radius;
        return c + MathF.Abs(Vector3.Dot(s.AxisX, d)) * s.Half.X + MathF.Abs(Vector3.Dot(s.AxisY, d)) * s.Half.Y
            + MathF.Abs(Vector3.Dot(s.AxisZ, d)) * s.Half.Z;
    }

    private static ColliderShape Box(Vector3 position, Vector3 euler, Vector3 size)
    {
        var rotation = Euler.ToQuaternion(euler);
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return ColliderShape.Box(m, rotation, Vector3.Zero, size);
    }

    private static Vector3 RandomVector(Random rng, float size) =>
        new((float)(rng.NextDouble() * 2 - 1) * size, (float)(rng.NextDouble() * 2 - 1) * size, (float)(rng.NextDouble() * 2 - 1) * size);

    private static Vector3 RandomAngles(Random rng) =>
        new((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);

    private static Vector3 RandomSize(Random rng) =>
        new(0.2f + (float)rng.NextDouble() * 1.5f, 0.2f + (float)rng.NextDouble() * 1.5f, 0.2f + (float)rng.NextDouble() * 1.5f);
}
