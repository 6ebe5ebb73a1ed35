using Volley.Engine.UI;
using Volley.Game.Art;

/// <summary>
/// Builds a ready tuning panel for a scene: a labelled input field for every value row, the
/// multi-line wave field, and paging controls that show one group of rows at a time (general
/// values, gates, two unit levels per page, then the waves). The rows sit under the panel's
/// <see cref="DataChanger.tr"/> in the order the panel expects, so the <see cref="DataChanger"/>
/// fills the fields and subscribes its handlers to their end-of-edit events on its first frame.
/// Opening and closing the panel is the caller's: it is the scene object of the returned component.
/// Turning a page ends a running edit, which then takes effect like any other.
/// </summary>
public static class TuningPanelLayout
{
    /// <summary>Screen height in canvas units of the canvas built when no parent is given.</summary>
    public const float ReferenceHeight = LevelUI.ReferenceHeight;

    private const float Margin = 40f;
    private const float TitleHeight = 110f;
    private const float BarHeight = 110f;
    private const float RowHeight = 100f;
    private const float RowGap = 16f;
    private const float FontSize = 40f;
    private const float WaveLabelHeight = 110f;
    private const float RefusalFontSize = 28f;

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.13f, 0.94f);
    private static readonly Color TextColor = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color FieldColor = new(0.97f, 0.97f, 1f, 1f);
    private static readonly Color RefusalColor = new(1f, 0.45f, 0.42f, 1f);
    private static readonly Color ButtonColor = new(0.26f, 0.45f, 0.85f, 1f);

    /// <summary>The value-row groups, one per page, in row order; the waves get the last page.</summary>
    private static readonly (string Title, int First, int Count)[] s_valuePages =
    [
        ("General", 0, 4),
        ("Gates", 4, TuningRows.Gates * 2),
        ("Units 1 and 2", 12, 10),
        ("Units 3 and 4", 22, 10),
        ("Units 5 and 6", 32, 10),
    ];

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a canvas or a UI element, filled by the
    /// panel), or under a new screen canvas of its own when none is given, and returns its
    /// <see cref="DataChanger"/>.
    /// </summary>
    public static DataChanger Build(Scene scene, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        parent ??= LevelUI.CreateCanvas(scene, "TuningCanvas", sortOrder: 100).Node;

        var panel = scene.CreateObject("TuningPanel", parent);
        Place(panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-2 * Margin), Vector2.Zero);
        panel.AddComponent<UIImage>().Color = PanelColor;

        var title = Text(scene, "Title", panel, string.Empty, TextAlignment.MiddleCenter);
        Place(title.SceneObject, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(-2 * Margin, TitleHeight), new Vector2(0f, -Margin / 2));

        var rows = scene.CreateObject("Rows", panel.Node);
        float top = TitleHeight + Margin, bottom = BarHeight + Margin;
        Place(rows, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-2 * Margin, -(top + bottom)), new Vector2(0f, (bottom - top) / 2));

        var rowObjects = new SceneObject[TuningRows.Count];
        foreach (var (_, first, count) in s_valuePages)
        {
            for (int slot = 0; slot < count; slot++)
                rowObjects[first + slot] = ValueRow(scene, rows, first + slot, slot);
        }
        var waves = WaveField(scene, rows);

        var previous = PageButton(scene, panel, "Previous", "<", new Vector2(0f, 0f), new Vector2(Margin, Margin / 2));
        var next = PageButton(scene, panel, "Next", ">", new Vector2(1f, 0f), new Vector2(-Margin, Margin / 2));
        var pageText = Text(scene, "Page", panel, string.Empty, TextAlignment.MiddleCenter);
        Place(pageText.SceneObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(400f, BarHeight), new Vector2(0f, Margin / 2));

        var pages = new List<(string, SceneObject[])>();
        foreach (var (name, first, count) in s_valuePages)
            pages.Add((name, rowObjects[first..(first + count)]));
        pages.Add(("Enemy waves", [waves]));
        var pager = new Pager(pages, title, pageText, previous, next);
        previous.OnClick.AddListener(() => pager.Show(pager.Current - 1));
        next.OnClick.AddListener(() => pager.Show(pager.Current + 1));
        pager.Show(0);

        // Under the title: why the latest edit was refused (empty while none is).
        var refusal = Text(scene, "Refusal", panel, string.Empty, TextAlignment.MiddleCenter);
        refusal.FontSize = RefusalFontSize;
        refusal.Color = RefusalColor;
        Place(refusal.SceneObject, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(-2 * Margin, RefusalFontSize * 1.3f), new Vector2(0f, -(Margin / 2 + TitleHeight - RefusalFontSize * 0.9f)));

        var changer = panel.AddComponent<DataChanger>();
        changer.tr = rows.Node;
        changer.refusal = refusal;
        return changer;
    }

    private static SceneObject ValueRow(Scene scene, SceneObject rows, int index, int slot)
    {
        var row = scene.CreateObject($"Row {index} {(TuningField)index}", rows.Node);
        Place(row, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, RowHeight), new Vector2(0f, -slot * (RowHeight + RowGap)));

        var label = Text(scene, "Label", row, TuningRows.All[index].Label, TextAlignment.MiddleLeft);
        Place(label.SceneObject, Vector2.Zero, new Vector2(0.55f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        var field = scene.CreateObject("Field", row.Node);
        Place(field, new Vector2(0.58f, 0f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        field.AddComponent<UIImage>().Color = FieldColor;
        var input = field.AddComponent<InputField>();
        input.FontSize = FontSize;
        input.CharacterLimit = 24;
        return row;
    }

    private static SceneObject WaveField(Scene scene, SceneObject rows)
    {
        var waves = scene.CreateObject("Waves", rows.Node);
        Place(waves, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), new Vector2(0f, -WaveLabelHeight), Vector2.Zero);
        waves.AddComponent<UIImage>().Color = FieldColor;
        var input = waves.AddComponent<InputField>();
        input.FontSize = FontSize;
        input.MultiLine = true;
        input.Alignment = TextAlignment.UpperLeft;

        var label = Text(scene, "Label", waves, "Waves of level 1: level-number-delay, one wave per line", TextAlignment.MiddleLeft);
        Place(label.SceneObject, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 0f), new Vector2(0f, WaveLabelHeight), Vector2.Zero);
        return waves;
    }

    private static Button PageButton(Scene scene, SceneObject panel, string name, string caption, Vector2 corner, Vector2 offset)
    {
        var obj = scene.CreateObject(name, panel.Node);
        Place(obj, corner, corner, corner, new Vector2(200f, BarHeight), offset);
        obj.AddComponent<UIImage>().Color = ButtonColor;
        var button = obj.AddComponent<Button>();
        var text = Text(scene, "Label", obj, caption, TextAlignment.MiddleCenter);
        Place(text.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return button;
    }

    private static UIText Text(Scene scene, string name, SceneObject parent, string text, TextAlignment alignment)
    {
        var obj = scene.CreateObject(name, parent.Node);
        var ui = obj.AddComponent<UIText>();
        ui.Text = text;
        ui.FontSize = FontSize;
        ui.Alignment = alignment;
        ui.Color = TextColor;
        return ui;
    }

    private static void Place(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = obj.GetOrAddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Size = size;
        rect.AnchoredPosition = position;
    }

    /// <summary>Shows one page of rows at a time and keeps the title, page number and buttons in step.</summary>
    private sealed class Pager(List<(string Title, SceneObject[] Rows)> pages, UIText title, UIText pageText, Button previous, Button next)
    {
        public int Current { get; private set; }

        public void Show(int page)
        {
            Current = Math.Clamp(page, 0, pages.Count - 1);
            for (int p = 0; p < pages.Count; p++)
            {
                foreach (var row in pages[p].Rows)
                    row.SetActive(p == Current);
            }
            title.Text = "Tuning: " + pages[Current].Title;
            pageText.Text = $"{Current + 1} / {pages.Count}";
            previous.Interactable = Current > 0;
            next.Interactable = Current < pages.Count - 1;
        }
    }
}
