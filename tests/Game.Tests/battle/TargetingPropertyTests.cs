using System.Numerics;
using CsCheck;
using Volley.Game.Battle;

namespace Volley.Game.Tests.Battle;

/// <summary>
/// The fast pass against the plain in-order search, unit by unit and bit by bit, on layouts built
/// to hit the rules' corners: equal distances, opponents exactly on the searcher, distances that
/// round to just below or just above 1.0, crowds packed into one cell, heights, coordinates below
/// zero and far from the origin, non-finite coordinates, and one-unit or empty sides.
/// </summary>
public class TargetingPropertyTests
{
    private static readonly ThreadLocal<NearestOpponentSearch> s_search = new(() => new NearestOpponentSearch());

    private static readonly Gen<float> Origin =
        Gen.OneOf(0f, -5.5f, 0.5f, -3.3f, 10.7f, 1000.1f, 4096.7f, -70000.3f, 1e6f);

    // Random points in a box; small boxes crowd many opponents into reach.
    private static readonly Gen<Gen<Vector3>> Box =
        from origin in Origin
        from size in Gen.OneOf(0.9f, 2f, 4f, 12f)
        from height in Gen.OneOf(0f, 0.5f, 3f)
        select Gen.Select(Gen.Float[0f, size], Gen.Float[0f, height], Gen.Float[0f, size],
            (x, y, z) => new Vector3(origin + x, y, origin - z));

    // Whole multiples of a step: many equal distances, opponents exactly 1.0 away on axes, and
    // diagonals such as 0.6/0.8 whose rounded distance lands just below, on or just above 1.0.
    private static readonly Gen<Gen<Vector3>> Lattice =
        from origin in Origin
        from step in Gen.OneOf(0.1f, 0.2f, 0.25f, 0.5f, 1f, 0.6f, 1f / 3f)
        select Gen.Select(Gen.Int[-6, 6], Gen.Int[0, 2], Gen.Int[-6, 6],
            (x, y, z) => new Vector3(origin + (x * step), y * step, origin + (z * step)));

    // Everything inside one unit cell.
    private static readonly Gen<Gen<Vector3>> OneCell =
        from cell in Gen.OneOf(-3f, 0f, 7f, 1000f)
        select Gen.Select(Gen.Float[0f, 0.999f], Gen.Float[0f, 0.999f], Gen.Float[0f, 0.999f],
            (x, y, z) => new Vector3(cell + x, cell + y, cell + z));

    // A sprinkling of coordinates that are never in reach, or only by overflowing.
    private static readonly Gen<Vector3> Special = Gen.OneOf(
        new Vector3(float.NaN, 0f, 0f),
        new Vector3(0f, float.PositiveInfinity, 0f),
        new Vector3(float.NegativeInfinity, 0f, float.NaN),
        new Vector3(3e38f, 0f, -3e38f),
        new Vector3(-3e38f, 1e30f, 3e38f),
        new Vector3(1e30f, 0f, 1e30f));

    private static Gen<Layout> Layouts(int maxSteered, int maxOthers) =>
        from style in Gen.OneOf(Box, Lattice, OneCell)
        from others in PointsFrom(style, 0, maxOthers)
        from steered in PointsFrom(style, 1, maxSteered)
        from copies in Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Bool).Array[0, 8]
        select Layout.WithCopies(others, steered, copies);

    private static Gen<Vector3[]> PointsFrom(Gen<Vector3> style, int min, int max) =>
        Gen.Frequency((9, style), (1, Special)).Array[min, max];

    [Fact]
    public void Fast_pass_equals_the_plain_search_on_small_adversarial_layouts()
    {
        Layouts(maxSteered: 40, maxOthers: 120).Sample(
            layout =>
            {
                TargetingTestSupport.AssertSameAsPlainSearch(s_search.Value!, layout.Others, layout.Steered, allCores: false);
                TargetingTestSupport.AssertSameAsPlainSearch(s_search.Value!, layout.Others, layout.Steered, allCores: true);
            },
            iter: 3000,
            print: layout => TargetingTestSupport.Describe(layout.Others, layout.Steered));
    }

    [Fact]
    public void Fast_pass_on_all_cores_equals_the_plain_search_on_large_crowds()
    {
        // Enough steered units for the pass to go to the workers.
        (from style in Gen.OneOf(Box, Lattice, OneCell)
         from others in PointsFrom(style, 1, 1500)
         from steered in PointsFrom(style, 256, 1200)
         from copies in Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Bool).Array[0, 40]
         select Layout.WithCopies(others, steered, copies))
        .Sample(
            layout => TargetingTestSupport.AssertSameAsPlainSearch(s_search.Value!, layout.Others, layout.Steered, allCores: true),
            iter: 60,
            threads: 1,
            print: layout => TargetingTestSupport.Describe(layout.Others, layout.Steered));
    }

    internal sealed record Layout(Vector3[] Others, Vector3[] Steered)
    {
        /// <summary>
        /// Puts steered units' positions into the other side (distance 0, possibly several times)
        /// or the reverse, at the places the copy list names.
        /// </summary>
        public static Layout WithCopies(Vector3[] others, Vector3[] steered, (int, int, bool)[] copies)
        {
            var o = (Vector3[])others.Clone();
            var s = (Vector3[])steered.Clone();
            foreach (var (a, b, intoOthers) in copies)
            {
                if (o.Length == 0 || s.Length == 0)
                {
                    break;
                }

                if (intoOthers)
                {
                    o[a % o.Length] = s[b % s.Length];
                }
                else
                {
                    s[b % s.Length] = o[a % o.Length];
                }
            }

            return new Layout(o, s);
        }
    }
}
