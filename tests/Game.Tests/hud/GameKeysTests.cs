using Volley.Engine.Input;
using Volley.Game.Hud;
using Volley.Game.Scenes;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Hud;

public class GameKeysTests
{
    private const float Frame = 1f / 60f;

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
            world.Step(Frame);
    }

    private static string Snapshot()
    {
        var crowd = CharacterManager.instance;
        var units = crowd.allies.Concat(crowd.enemys)
            .Select(c => $"{c.Node.Position.X:0.0000},{c.Node.Position.Z:0.0000},{c.hp}");
        return $"money {GManager.instance.datas.money} base {Base.instance.hp} enemy {EnemyBase.instance.hp} units {string.Join(";", units)}";
    }

    [Fact]
    public void While_paused_the_battle_stands_still_and_after_resuming_it_plays_on_as_if_never_paused()
    {
        // Two identical runs, one paused in the middle for ten seconds: the same state after the same play time.
        var plain = PlayingLevel.Start();
        Run(plain, 360);
        Run(plain, 180);
        string expected = Snapshot();

        var paused = PlayingLevel.Start();
        Run(paused, 360);
        paused.Input.State.PressKey(Key.Escape);
        paused.Step(Frame);
        string before = Snapshot();
        var controls = paused.ActiveScene!.FindComponent<GameKeys>()!;
        Assert.True(controls.IsPaused);
        Assert.True(controls.pauseScreen!.ActiveSelf);
        Run(paused, 600);
        Assert.Equal(before, Snapshot());

        paused.Input.State.PressKey(Key.Escape);
        paused.Step(Frame);
        Assert.False(controls.IsPaused);
        Assert.False(controls.pauseScreen.ActiveSelf);
        // Esc takes effect from the next frame: the frame it is pressed in still plays, the one that
        // resumes does not; so the rest is one frame short.
        Run(paused, 179);
        Assert.Equal(expected, Snapshot());
        Assert.NotEqual(before, expected);
    }

    [Fact]
    public void Keys_dispatch_to_their_actions_and_space_does_nothing_while_paused()
    {
        var world = PlayingLevel.Start();
        var manager = GManager.instance;
        manager.datas.money = 1000;
        var controls = world.ActiveScene!.FindComponent<GameKeys>()!;

        int cannons() => CanonManager.instance.targets.Count(s => s.ChildCount > 1);
        int before = cannons();
        world.Input.State.PressKey(Key.Space);
        world.Step(Frame);
        Assert.Equal(before + 1, cannons());
        Assert.True(manager.datas.money < 1000);

        world.Input.State.PressKey(Key.M);
        world.Step(Frame);
        Assert.True(controls.Settings.Muted);
        Assert.Equal(1, world.Preferences.GetInt(PlayerSettings.MutedKey));

        controls.FocusLost();
        int money = manager.datas.money;
        world.Input.State.PressKey(Key.Space);
        world.Step(Frame);
        Assert.Equal(money, manager.datas.money);
        Assert.True(controls.IsPaused);
    }

    [Fact]
    public void Settings_round_trip_under_their_own_keys_and_leave_the_level_alone()
    {
        var store = new MemoryPreferences();
        store.SetInt(GManager.LevelKey, 4);
        new PlayerSettings { Volume = 0.25f, MusicVolume = 0.4f, Muted = true, CameraShake = false, Fullscreen = true }.Save(store);

        var back = PlayerSettings.Load(store);
        Assert.Equal(0.25f, back.Volume);
        Assert.Equal(0.4f, back.MusicVolume);
        Assert.Equal(0f, back.EffectiveMusicVolume);
        Assert.True(back.Muted);
        Assert.False(back.CameraShake);
        Assert.True(back.Fullscreen);
        Assert.Equal(0f, back.EffectiveVolume);
        Assert.Equal(4, store.GetInt(GManager.LevelKey));
        Assert.All([PlayerSettings.VolumeKey, PlayerSettings.MusicVolumeKey, PlayerSettings.MutedKey, PlayerSettings.ShakeKey, PlayerSettings.FullscreenKey],
            k => Assert.NotEqual(GManager.LevelKey, k));
    }

    [Fact]
    public void Bad_stored_settings_are_logged_and_replaced_by_the_defaults()
    {
        var store = new MemoryPreferences();
        store.SetFloat(PlayerSettings.VolumeKey, 7f);
        store.SetInt(PlayerSettings.ShakeKey, 3);
        store.SetFloat(PlayerSettings.MusicVolumeKey, float.NaN);
        var log = new Volley.Engine.Diagnostics.Log();

        var s = PlayerSettings.Load(store, log);

        Assert.Equal(PlayerSettings.DefaultVolume, s.Volume);
        Assert.Equal(PlayerSettings.DefaultMusicVolume, s.MusicVolume);
        Assert.True(s.CameraShake);
        Assert.Equal(3, log.WarningCount);
    }

    [Fact]
    public void Dragging_lights_free_slots_and_equal_cannons_but_not_the_own_slot_or_another_level()
    {
        var world = PlayingLevel.Start();
        GManager.instance.datas.money = 1000;
        CanonManager.instance.Spawn();
        CanonManager.instance.Spawn();
        world.Step(Frame);
        var slots = CanonManager.instance.targets;
        var cannons = slots.Where(s => s.ChildCount > 1).Select(s => s.GetChild(s.ChildCount - 1).SceneObject.GetComponent<Canon>()!).ToList();
        Assert.True(cannons.Count >= 3);
        var lights = CanonManager.instance.SceneObject.GetComponent<SlotHighlight>()!;
        Assert.DoesNotContain(true, lights.Lit);

        var held = cannons[0];
        cannons[2].level = 1; // another level: no merge
        held.selected = true;
        world.Step(Frame);
        for (int i = 0; i < slots.Length; i++)
        {
            var there = slots[i].ChildCount > 1 ? slots[i].GetChild(slots[i].ChildCount - 1).SceneObject.GetComponent<Canon>() : null;
            bool expected = there == null || (there != held && there.level == held.level);
            Assert.Equal(expected, lights.Lit[i]);
        }
        Assert.True(lights.Lit[Array.IndexOf(slots, cannons[1].Node.Parent)]);
        Assert.False(lights.Lit[Array.IndexOf(slots, cannons[2].Node.Parent)]);
        Assert.False(lights.Lit[Array.IndexOf(slots, held.Node.Parent)]);

        // The top level merges no further.
        held.level = cannons[1].level = SPlayerData.UnitLevels - 1;
        Assert.False(SlotHighlight.IsTarget(cannons[1].Node.Parent!, held, SPlayerData.UnitLevels));

        held.selected = false;
        world.Step(Frame);
        Assert.DoesNotContain(true, lights.Lit);
    }
}
