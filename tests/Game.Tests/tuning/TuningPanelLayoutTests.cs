using Volley.Engine.UI;

namespace Volley.Game.Tests.Tuning;

public class TuningPanelLayoutTests
{
    [Fact]
    public void Every_row_is_labelled_and_filled_in_the_panel_layout()
    {
        using var t = new TuningScene(useLayout: true);
        var tr = t.Changer.tr;

        Assert.Equal(43, tr.ChildCount);
        var labels = Enumerable.Range(0, 42).Select(i => tr.GetChild(i).GetChild(0).SceneObject.GetComponent<UIText>()!.Text).ToList();
        labels.Add(tr.GetChild(42).SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!.Text);
        Assert.All(labels, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        Assert.Equal(43, labels.Distinct().Count());
        Assert.Equal("Unit 3 damage", labels[24]);

        Assert.Equal("201", t.Field(18).Text);
        Assert.True(t.WaveField.MultiLine);
        Assert.Equal("0-5-1.5\n1-3-2\n2-1-0", t.WaveField.Text);
    }

    [Fact]
    public void Pages_show_one_group_at_a_time_and_fit_the_panel()
    {
        using var t = new TuningScene(useLayout: true);
        var panel = t.Changer.SceneObject;
        var next = Child(panel, "Next").GetComponent<Button>()!;
        var previous = Child(panel, "Previous").GetComponent<Button>()!;
        var rows = t.Changer.tr.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
        var seen = new List<int>();

        for (int page = 0; page < 6; page++)
        {
            var shown = Enumerable.Range(0, 43).Where(i => t.Changer.tr.GetChild(i).SceneObject.ActiveInScene).ToList();
            Assert.NotEmpty(shown);
            Assert.Equal(shown.Count, shown[^1] - shown[0] + 1);
            seen.AddRange(shown);
            var rects = shown.Select(i => t.Changer.tr.GetChild(i).SceneObject.GetComponent<UIRect>()!.GetScreenRect()).ToList();
            Assert.All(rects, r => Assert.True(Inside(r, rows), $"page {page + 1}: {r} outside {rows}"));
            for (int a = 0; a < rects.Count; a++)
            {
                for (int b = a + 1; b < rects.Count; b++)
                    Assert.False(Overlap(rects[a], rects[b]), $"page {page + 1}: rows {shown[a]} and {shown[b]} overlap");
            }
            Assert.Equal(page > 0, previous.Interactable);
            Assert.Equal(page < 5, next.Interactable);
            Assert.Equal($"{page + 1} / 6", Child(panel, "Page").GetComponent<UIText>()!.Text);
            next.OnClick.Invoke();
        }

        Assert.Equal(Enumerable.Range(0, 43), seen);
        Assert.True(t.WaveField.SceneObject.ActiveInScene);
        previous.OnClick.Invoke();
        Assert.True(t.Changer.tr.GetChild(41).SceneObject.ActiveInScene);
        Assert.False(t.WaveField.SceneObject.ActiveInScene);
    }

    [Fact]
    public void A_finished_edit_in_the_panel_reaches_the_asset()
    {
        using var t = new TuningScene(useLayout: true);
        var field = t.Field(0);

        field.ActivateField();
        field.Text = "321";
        field.DeactivateField();
        t.Scene.Step();

        Assert.Equal(321, t.Asset.initMoney);
        Assert.Equal(0, t.Log.ErrorCount);
    }

    private static SceneObject Child(SceneObject parent, string name) =>
        parent.Node.Children.Single(c => c.Name == name).SceneObject;

    private static bool Inside(Rect2D r, Rect2D outer) =>
        r.Width > 0 && r.Height > 0 && r.Min.X >= outer.Min.X - 0.01f && r.Min.Y >= outer.Min.Y - 0.01f
        && r.Max.X <= outer.Max.X + 0.01f && r.Max.Y <= outer.Max.Y + 0.01f;

    private static bool Overlap(Rect2D a, Rect2D b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
