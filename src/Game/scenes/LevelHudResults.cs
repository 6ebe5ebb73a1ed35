using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Scenes;

/// <summary>The results block of the win and the fail screen: three rows of two figures between the screen's note and its button.</summary>
internal static class LevelHudResults
{
    private static readonly string[] Labels = ["LEVEL", "TIME", "FIRED", "MERGES", "KILLED", "EARNED"];

    public static void Build(GManager manager)
    {
        Add(manager.uIItems.winUI);
        Add(manager.uIItems.failUI);
    }

    private static void Add(SceneObject screen)
    {
        // The screen's first child is its panel.
        var panel = screen.Node.GetChild(0).SceneObject;
        var values = new UIText[Labels.Length];
        for (int i = 0; i < Labels.Length; i++)
        {
            float x = i % 2 == 0 ? -200f : 200f;
            float y = -40f - 44f * (i / 2);
            var label = LevelUI.CreateText(panel, Labels[i], Labels[i], LevelUI.SmallSize, LevelPalette.TextLight with { A = 0.75f }, new Vector2(x - 80f, y), new Vector2(200f, 44f));
            label.Alignment = TextAlignment.MiddleLeft;
            label.RaycastTarget = false;
            var value = LevelUI.CreateText(panel, Labels[i] + " Value", "0", LevelUI.SmallSize, LevelPalette.Gold, new Vector2(x + 90f, y), new Vector2(180f, 44f));
            value.Alignment = TextAlignment.MiddleRight;
            value.RaycastTarget = false;
            values[i] = value;
        }
        screen.AddComponent<EndResults>().values = values;
    }
}
