using Volley.Engine.UI;

namespace Volley.Game.Tests;

public class RefusedEditTests
{
    // What the field does at the end of an edit (the row may be on a page not shown).
    private static void Edit(InputField field, string text)
    {
        field.Text = text;
        field.OnEndEdit.Invoke(text);
    }

    private static UIText Refusal(TuningScene t) => t.Changer.refusal!;

    [Theory]
    [InlineData(13, "lots", "200", "Unit 1 HP")]
    [InlineData(13, "-5", "200", "Unit 1 HP")]
    [InlineData(0, "", "100", "Start money")]
    public void A_refused_edit_shows_on_its_field_until_an_edit_of_it_is_taken(int row, string bad, string stored, string label)
    {
        using var t = new TuningScene(useLayout: true);
        var field = t.Field(row);
        var back = field.GetComponent<UIImage>()!;
        var resting = back.Color;

        Edit(field, bad);
        t.Scene.Step();

        Assert.Equal(stored, field.Text);
        Assert.True(t.Changer.IsRefused(row));
        Assert.Equal(t.Changer.refusedColor, back.Color);
        Assert.True(Refusal(t).Text.StartsWith(label + ":", StringComparison.Ordinal), Refusal(t).Text);
        Assert.Single(t.Warnings);
        // Another field's good edit leaves the mark and the reason where they are.
        Edit(t.Field(row == 0 ? 1 : 0), row == 0 ? "3" : "150");
        Assert.True(t.Changer.IsRefused(row));
        Assert.NotEqual(string.Empty, Refusal(t).Text);

        Edit(field, "321");
        t.Scene.Step();

        Assert.False(t.Changer.IsRefused(row));
        Assert.Equal(resting, back.Color);
        Assert.Equal(string.Empty, Refusal(t).Text);
        Assert.Equal("321", field.Text);
    }

    [Fact]
    public void A_refused_wave_list_puts_the_stored_waves_back_in_its_field()
    {
        using var t = new TuningScene(useLayout: true);
        string stored = t.WaveField.Text;

        Edit(t.WaveField, "0-5-x");

        Assert.Equal(stored, t.WaveField.Text);
        Assert.True(t.Changer.IsRefused(DataChanger.WaveFieldIndex));
        Assert.StartsWith("Enemy waves:", Refusal(t).Text, StringComparison.Ordinal);

        Edit(t.WaveField, "1-2-3");
        Assert.False(t.Changer.IsRefused(DataChanger.WaveFieldIndex));
        Assert.Equal(string.Empty, Refusal(t).Text);
    }
}
