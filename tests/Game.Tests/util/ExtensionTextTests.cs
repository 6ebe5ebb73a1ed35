using System.Globalization;

namespace Volley.Game.Tests;

public class ExtensionTextTests
{
    [Theory]
    [InlineData("12.5", false, 12.5f)]
    [InlineData("12.5", true, 12f)]
    [InlineData(".5", true, 0.5f)]
    [InlineData("1.5K", false, 1500f)]
    [InlineData("1.5k", false, 1500f)]
    [InlineData("1.5K", true, 1f)]
    [InlineData("1.K", false, 1f)]
    [InlineData("10KK", false, 10000f)]
    [InlineData("3 K", false, 3f)]
    [InlineData("-2k", false, -2000f)]
    [InlineData("abc-3x", false, -3f)]
    [InlineData("5-3", false, 5f)]
    [InlineData("", false, 0f)]
    [InlineData("K5", false, 5f)]
    [InlineData("1,000", false, 1f)]
    [InlineData("2.5.1", false, 2.5f)]
    [InlineData("Price: 2.5K coins", false, 2500f)]
    [InlineData("007", false, 7f)]
    public void Parse_finds_the_first_number(string text, bool asInt, float expected) =>
        Assert.Equal(expected, Extension.Parse(text, asInt));

    [Theory]
    [InlineData("--5")]
    [InlineData("-")]
    [InlineData("-K")]
    public void Parse_of_a_lone_sign_is_negative_zero(string text)
    {
        float value = Extension.Parse(text, false);
        Assert.Equal(0f, value);
        Assert.True(float.IsNegative(value));
    }

    [Theory]
    [InlineData("x.y")]
    [InlineData("-.")]
    [InlineData(".")]
    public void Parse_of_a_number_without_digits_fails(string text) =>
        Assert.Throws<FormatException>(() => Extension.Parse(text, false));

    [Fact]
    public void Parse_ignores_the_current_culture() =>
        WithCulture("de-DE", () => Assert.Equal(12.5f, Extension.Parse("12.5", false)));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1049, "1K")]
    [InlineData(1050, "1.1K")]
    [InlineData(1250, "1.3K")]
    [InlineData(15300, "15.3K")]
    [InlineData(999949, "999.9K")]
    [InlineData(999950, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(1250000, "1.3M")]
    [InlineData(int.MaxValue, "2147.5M")]
    [InlineData(-1500, "-1,500")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void FormatNumber_in_english(int num, string expected) =>
        WithCulture("en-US", () => Assert.Equal(expected, Extension.FormatNumber(num)));

    [Theory]
    [InlineData(1050, "1,1K")]
    [InlineData(-1500, "-1.500")]
    public void FormatNumber_follows_the_current_culture(int num, string expected) =>
        WithCulture("de-DE", () => Assert.Equal(expected, Extension.FormatNumber(num)));

    [Theory]
    [InlineData("(1.5, 2, -3)", 1.5f, 2f, -3f)]
    [InlineData("1.5,2,-3", 1.5f, 2f, -3f)]
    [InlineData("(1, 2, 3, 4)", 1f, 2f, 3f)]
    [InlineData(" 1e1 ,+2, -3.25 ", 10f, 2f, -3.25f)]
    public void String2Vector3_reads_three_numbers(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Extension.String2Vector3(text));

    [Fact]
    public void String2Vector3_needs_three_numbers()
    {
        Assert.Throws<IndexOutOfRangeException>(() => Extension.String2Vector3("(1, 2)"));
        Assert.Throws<FormatException>(() => Extension.String2Vector3("(1, , 3)"));
        Assert.Throws<FormatException>(() => Extension.String2Vector3("(1, two, 3)"));
    }

    [Theory]
    [InlineData("path/to/file", "file")]
    [InlineData("/file", "/file")]
    [InlineData("file", "file")]
    [InlineData("dir/", "")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    public void GetStringAfterChar_by_character(string? value, string expected) =>
        Assert.Equal(expected, Extension.GetStringAfterChar(value, '/'));

    [Theory]
    [InlineData("abcdef", 2, "def")]
    [InlineData("abcdef", 0, "abcdef")]
    [InlineData("abcdef", -4, "abcdef")]
    [InlineData("abcdef", 5, "")]
    [InlineData("  ", 9, "")]
    public void GetStringAfterChar_by_position(string value, int indexAfter, string expected) =>
        Assert.Equal(expected, Extension.GetStringAfterChar(value, indexAfter));

    [Fact]
    public void GetStringAfterChar_past_the_end_fails() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Extension.GetStringAfterChar("abcdef", 6));

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 32)]
    [InlineData(31, int.MinValue)]
    [InlineData(32, 1)]
    public void ToMaskBit(int value, int expected) => Assert.Equal(expected, Extension.ToMaskBit(value));

    private static void WithCulture(string name, Action test)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            test();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
