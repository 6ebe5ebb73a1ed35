using System.Numerics;
using Volley.Engine;
using Volley.Engine.UI;
using Volley.Game.Bots;
using Volley.Game.Hud;
using Volley.Game.Menus;
using Volley.Game.Scenes;

namespace Volley.Desktop;

/// <summary>
/// Scripted moments for screenshots and checks (<c>--show</c>). paused (or pause), settings, drag:
/// the level is started, a few cannons bought, and by the last frame the game is paused (its menu
/// shown), the pause menu's SETTINGS is pressed, or a cannon is being dragged towards the others.
/// levels: the start screen's LEVELS is pressed near the end. quit: at frame 60 the game is paused
/// and the pause menu's QUIT pressed, which ends the run there. refused: the money is gone and the
/// buy button is pressed shortly before the last frame; merge: two equal cannons are merged at
/// frame <see cref="MergeFrame"/>. win, fail, next, retry: the first level plays its end (see
/// <see cref="ScriptedEnd"/>), and for next and retry its end screen's button is pressed.
/// </summary>
internal static class Demo
{
    /// <summary>The frame of <c>--show quit</c> at which QUIT is pressed.</summary>
    public const int QuitFrame = 60;

    /// <summary>The frame <c>--show merge</c> merges at (after the buys at 20, 30 and 40).</summary>
    public const long MergeFrame = 50;

    public static void BeforeStep(World world, DesktopOptions options, long frame)
    {
        if (options.Show is "win" or "fail" or "next" or "retry")
        {
            // Only the scene the program starts with is scripted; the one the button loads is left alone.
            if (frame == 0 && world.ActiveScene is { Name: LevelScene.Name } scene)
            {
                var script = scene.CreateObject("Scripted End").AddComponent<ScriptedEnd>();
                script.Win = options.Show is "win" or "next";
                script.PressNext = options.Show is "next" or "retry";
            }
            return;
        }
        if (options.Show == null || options.Frames <= 0 || GManager.instance == null)
            return;
        long last = options.Frames - 1;
        var manager = GManager.instance;
        if (options.Show == "levels")
        {
            // The start screen's second item is its LEVELS button.
            if (frame == last - 3 && manager.uIItems.startUI.GetComponent<MenuFocus>() is { } startMenu)
            {
                startMenu.Focus(1);
                startMenu.Press();
            }
            return;
        }
        if (frame == 5 && GManager.gState == GState.Start)
            manager.uIItems.startUI.GetComponent<Button>()?.OnClick.Invoke();
        if (frame is 20 or 30 or 40 && GManager.gState == GState.Playing)
        {
            manager.datas.money += 1000;
            CanonManager.instance.Spawn();
        }
        if (options.Show == "quit" && frame == QuitFrame && world.ActiveScene?.FindComponent<GameKeys>() is { } quitting)
        {
            quitting.Pause();
            // The pause menu's fourth item is its QUIT button.
            if (quitting.pauseScreen?.GetComponent<MenuFocus>() is { } menu)
            {
                menu.Focus(3);
                menu.Press();
            }
        }
        if (options.Show is "paused" or "pause" or "settings" && frame == last - 3 && world.ActiveScene?.FindComponent<GameKeys>() is { } keys)
        {
            keys.Pause();
            // The pause menu's third item is its SETTINGS button.
            if (options.Show == "settings" && keys.pauseScreen?.GetComponent<MenuFocus>() is { } menu)
            {
                menu.Focus(2);
                menu.Press();
            }
        }
        if (options.Show == "refused" && GManager.gState == GState.Playing)
        {
            // No money left: the buy button greys out, and a press shortly before the last frame is refused.
            if (frame == last - 30)
                manager.datas.money = 0;
            if (frame == last - 6)
                world.ActiveScene?.FindComponent<BuyButton>()?.Press();
        }
        if (options.Show == "merge" && frame == MergeFrame && GManager.gState == GState.Playing
            && BoardMoves.TryFindMerge(CanonManager.instance.targets, SPlayerData.UnitLevels, out var mergeHeld, out var mergeTarget))
            BoardMoves.Merge(mergeHeld, mergeTarget, mergeTarget.Node.Parent!, SPlayerData.UnitLevels);
        if (options.Show != "drag")
            return;
        var slots = CanonManager.instance.targets;
        var camera = world.Rendering.MainCamera;
        if (camera == null)
            return;
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        int held = Array.FindIndex(slots, s => s.ChildCount > 1);
        if (held < 0)
            return;
        var from = Screen(slots[held].Position + new Vector3(0f, 0.8f, 0f));
        var to = Screen(slots[held].Position + new Vector3(0f, 0f, 1.2f));
        long start = last - 20;
        if (frame == start)
            world.Input.State.PointerDown(from);
        else if (frame > start)
        {
            world.Input.State.MovePointer(Vector2.Lerp(from, to, Math.Min(1f, (frame - start) / 15f)));
            world.Input.State.PrimaryDown = true;
        }
    }
}
