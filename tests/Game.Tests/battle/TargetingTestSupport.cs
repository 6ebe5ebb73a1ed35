using System.Globalization;
using System.Numerics;
using System.Text;
using Volley.Game.Battle;

namespace Volley.Game.Tests.Battle;

/// <summary>Runs the fast pass and the plain search over one layout and compares them bit for bit.</summary>
internal static class TargetingTestSupport
{
    /// <summary>
    /// Throws with the first unit whose fast result (from <see cref="NearestOpponentSearch.Search"/>
    /// and from <see cref="NearestOpponentSearch.Find"/>) differs from
    /// <see cref="NearestOpponentSearch.CalcMostNearPos"/> in any bit.
    /// </summary>
    public static void AssertSameAsPlainSearch(
        NearestOpponentSearch search, Vector3[] others, Vector3[] steered, bool allCores)
    {
        int n = steered.Length;
        var targets = new Vector3[n];
        var distances = new float[n];
        var indices = new int[n];

        // Stale values in the result slots must not survive the pass.
        targets.AsSpan().Fill(new Vector3(7f));
        distances.AsSpan().Fill(7f);
        indices.AsSpan().Fill(7);

        search.Search(others, steered, targets, distances, indices, allCores);
        for (int i = 0; i < n; i++)
        {
            var expected = NearestOpponentSearch.CalcMostNearPos(others, steered[i]);
            Compare(expected, (targets[i], distances[i], indices[i]), i, steered[i], "Search");
            Compare(expected, search.Find(steered[i]), i, steered[i], "Find");
        }
    }

    public static string Describe(Vector3[] others, Vector3[] steered)
    {
        var text = new StringBuilder();
        text.Append("others: ").AppendJoin("; ", others.Select(Format));
        text.Append(" | steered: ").AppendJoin("; ", steered.Select(Format));
        return text.ToString();
    }

    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");

    private static void Compare(
        (Vector3 targetPos, float distance, int charaIndex) expected,
        (Vector3 targetPos, float distance, int charaIndex) actual,
        int unit,
        Vector3 pos,
        string route)
    {
        bool same = expected.charaIndex == actual.charaIndex
            && Bits(expected.distance) == Bits(actual.distance)
            && Bits(expected.targetPos.X) == Bits(actual.targetPos.X)
            && Bits(expected.targetPos.Y) == Bits(actual.targetPos.Y)
            && Bits(expected.targetPos.Z) == Bits(actual.targetPos.Z);
        if (!same)
        {
            throw new Xunit.Sdk.XunitException(string.Create(
                CultureInfo.InvariantCulture,
                $"{route}: unit {unit} at {Format(pos)} expected index {expected.charaIndex} at {expected.distance:R} ({Format(expected.targetPos)}), got index {actual.charaIndex} at {actual.distance:R} ({Format(actual.targetPos)})"));
        }
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
