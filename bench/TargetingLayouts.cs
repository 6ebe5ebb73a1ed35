using System.Numerics;

namespace Volley.Bench;

/// <summary>How the two sides stand on the field in a targeting benchmark.</summary>
public enum TargetingLayout
{
    /// <summary>Both sides spread evenly over one square, about one unit of each side per square metre.</summary>
    Uniform,

    /// <summary>
    /// Two packed armies (units of radius 0.2 on a hexagonal lattice, about 7 per square metre)
    /// strung out along a straight front, each about 5 m deep, mixed over about 1.5 m where they
    /// clash: many candidates per cell, and most units near an opponent.
    /// </summary>
    FrontLine,
}

/// <summary>Deterministic positions for the targeting benchmarks.</summary>
public static class TargetingLayouts
{
    private const float UnitRadius = 0.2f;
    private const float ArmyDepth = 5f;
    private const float ClashDepth = 1.5f;

    /// <summary>Positions of the steered side (<paramref name="steeredCount"/>) and of the other side.</summary>
    public static (Vector3[] Steered, Vector3[] Others) Create(
        TargetingLayout layout, int steeredCount, int otherCount, int seed = 1)
    {
        var random = new Random(seed);
        return layout switch
        {
            TargetingLayout.Uniform => Uniform(random, steeredCount, otherCount),
            TargetingLayout.FrontLine => FrontLine(random, steeredCount, otherCount),
            _ => throw new ArgumentOutOfRangeException(nameof(layout)),
        };
    }

    private static (Vector3[], Vector3[]) Uniform(Random random, int n, int m)
    {
        float side = MathF.Sqrt(Math.Max(n, m));
        return (Scatter(random, n, side), Scatter(random, m, side));
    }

    private static Vector3[] Scatter(Random random, int count, float side)
    {
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3(random.NextSingle() * side, 0f, random.NextSingle() * side);
        }

        return positions;
    }

    private static (Vector3[], Vector3[]) FrontLine(Random random, int n, int m)
    {
        // Slots of a hexagonal packing of touching units along a front long enough for each army
        // to stand about ArmyDepth deep.
        float spacing = 2f * UnitRadius;
        float rowStep = spacing * MathF.Sqrt(3f) / 2f;
        float width = (n + m) / 2f * spacing * rowStep / ArmyDepth;
        int perRow = Math.Max(1, (int)(width / spacing));
        int rows = ((n + m) / perRow) + 1;
        var slots = new (Vector3 Position, float Score)[rows * perRow];
        for (int row = 0; row < rows; row++)
        {
            float z = (row - (rows / 2f)) * rowStep;
            float shift = (row & 1) * UnitRadius;
            for (int k = 0; k < perRow; k++)
            {
                var jitter = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 0.06f;
                var position = new Vector3((k * spacing) + shift, 0f, z) + jitter;

                // The steered side holds the lower scores: its own half, and half of the band
                // where both sides' units stand mixed.
                slots[(row * perRow) + k] = (position, z + ((random.NextSingle() - 0.5f) * ClashDepth));
            }
        }

        Array.Sort(slots, (a, b) => a.Score.CompareTo(b.Score));
        int lowest = (slots.Length - (n + m)) / 2;
        var steered = new Vector3[n];
        var others = new Vector3[m];
        for (int i = 0; i < n; i++)
        {
            steered[i] = slots[lowest + i].Position;
        }

        for (int i = 0; i < m; i++)
        {
            others[i] = slots[lowest + n + i].Position;
        }

        // The lists hold units in the order they joined, not in field order.
        random.Shuffle(steered);
        random.Shuffle(others);
        return (steered, others);
    }
}
