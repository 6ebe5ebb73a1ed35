using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Scenes;

/// <summary>The tutorial: its hint banner on the in-game screen and the guiding finger.</summary>
internal static class LevelTutorial
{
    public static void Build(Canvas ui, SceneObject gameScreen)
    {
        // Part of the in-game screen, so it shows once play has started.
        var overlay = LevelUI.CreateFill(gameScreen, "Tutorial").SceneObject;
        overlay.AddComponent<Tutorial>();
        var hint = LevelUI.CreatePanel(overlay, LevelUI.InGameScreen, new Vector2(0f, -128f), new Vector2(900f, 90f), new Vector2(0.5f, 1f));
        LevelUI.CreateText(hint.SceneObject, "Hint", "Buy cannons, then drag a cannon\nonto an equal one to merge them", LevelUI.SmallSize, LevelPalette.TextLight, Vector2.Zero, new Vector2(880f, 86f)).RaycastTarget = false;

        // The finger sits directly under the canvas, anchored at its lower-left corner; it is shown
        // while the overlay is.
        // Small and see-through, the fingertip at the pointer and the hand off to the lower right,
        // so what the player points at (a price, a cannon) stays readable.
        var finger = LevelUI.CreateFinger(ui.SceneObject, Vector2.Zero, Vector2.Zero);
        finger.Rect!.Pivot = new Vector2(0.22f, 0.97f);
        finger.Rect.Size = LevelUI.FingerSize * 0.6f;
        finger.Color = new Color(1f, 1f, 1f, 0.8f);
        var pointer = finger.SceneObject.AddComponent<FingerPointer>();
        pointer.guide = true;
        pointer.idle = LevelUI.FingerIdle;
        pointer.touch = LevelUI.FingerTouch;
        finger.SceneObject.SetActive(false);
        overlay.AddComponent<ShowWhileActive>().target = finger.SceneObject;
    }
}
