using Volley.Engine.Jobs;

namespace Volley.Engine.Tests.Jobs;

public sealed class MarksTests
{
    [Theory]
    [InlineData(new byte[] { 3, 0, 3, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3 }, new[] { 0, 2, 3, 19 })]
    [InlineData(new byte[] { 0, 0, 0, 3 }, new[] { 3 })]
    [InlineData(new byte[] { 0, 1, 2 }, new int[0])]
    [InlineData(new byte[0], new int[0])]
    public void Visits_every_index_holding_the_mark_in_order(byte[] marks, int[] expected)
    {
        var found = new List<int>();
        for (int i = Marks.NextIndexOf(marks, 3, -1); i >= 0; i = Marks.NextIndexOf(marks, 3, i))
            found.Add(i);
        Assert.Equal(expected, found);
    }
}
