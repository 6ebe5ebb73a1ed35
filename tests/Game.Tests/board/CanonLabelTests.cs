namespace Volley.Game.Tests;

public sealed class CanonLabelTests
{
    [Theory]
    // zero-based level → label
    [InlineData(0, "LV.1")]
    [InlineData(8, "LV.9")]
    [InlineData(9, "LV.10")]
    [InlineData(31, "LV.32")]
    [InlineData(32, "LV.33")] // past the labels kept made
    [InlineData(1000, "LV.1001")]
    public void The_label_names_the_level_counted_from_one_and_is_made_once_per_level(int level, string label)
    {
        using var b = new BoardScene();
        var canon = b.Place(1, 0);
        var other = b.Place(2, 0);

        canon.Merge(level);
        other.Merge(level);

        Assert.Equal(label, canon.text.Text);
        Assert.Equal(label, other.text.Text);
        if (level < 32)
            Assert.Same(canon.text.Text, other.text.Text);
    }
}
