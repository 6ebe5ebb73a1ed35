using System.Globalization;
using Volley.Engine.Rendering;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.Rendering;

public class NumberTextTests
{
    // Both text components show numbers the same way; each case runs on both.
    private static IEnumerable<(Func<string> Read, Action<string> Write, Action<long> SetNumber)> Texts()
    {
        var world = TestWorld.Empty();
        var ui = world.Scene.CreateObject("Ui").AddComponent<UIText>();
        var label = world.Scene.CreateObject("Label").AddComponent<WorldText>();
        yield return (() => ui.Text, v => ui.Text = v, ui.SetNumber);
        yield return (() => label.Text, v => label.Text = v, label.SetNumber);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1234L)]
    [InlineData(-3L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_number_reads_as_its_invariant_digits_under_any_culture(long value)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Cultures whose minus sign or digit grouping differ from the invariant one.
            foreach (var culture in new[] { "en-US", "de-DE", "sv-SE", "ar-EG" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                foreach (var (read, _, setNumber) in Texts())
                {
                    setNumber(value);
                    Assert.Equal(value.ToString(CultureInfo.InvariantCulture), read());
                }
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Text_and_number_replace_each_other_and_a_read_number_is_not_written_again()
    {
        foreach (var (read, write, setNumber) in Texts())
        {
            setNumber(42);
            write("GO");
            Assert.Equal("GO", read());

            setNumber(42);
            Assert.Equal("42", read());
            var first = read();
            setNumber(42);
            Assert.Same(first, read());

            setNumber(43);
            Assert.Equal("43", read());
            // A value that comes back is shown with the digits made the first time.
            setNumber(42);
            Assert.Same(first, read());
            write(null!);
            Assert.Equal(string.Empty, read());
        }
    }

    [Fact]
    public void Setting_numbers_that_nobody_reads_allocates_nothing()
    {
        foreach (var (read, _, setNumber) in Texts())
        {
            setNumber(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (long v = 0; v < 10_000; v++)
                setNumber(v * 7919);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal((9_999L * 7919).ToString(CultureInfo.InvariantCulture), read());
        }
    }
}
