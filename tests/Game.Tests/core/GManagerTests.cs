using GM.PlayerDataSaver;
using GM.SceneSwitch;
using Volley.Engine.Analytics;
using Kind = Volley.Engine.Analytics.AnalyticsEventKind;

namespace Volley.Game.Tests;

public sealed class GManagerTests
{
    [Fact]
    public void Creation_sets_up_a_first_start_on_a_fresh_device()
    {
        using var b = new BoardScene();
        Assert.Same(b.Manager, GManager.instance);
        Assert.Equal(GState.Start, GManager.gState);
        Assert.Equal((300, "300"), (b.Manager.datas.money, b.MoneyText.Text));
        Assert.Equal(0, b.Manager.level);
        Assert.Same(b.Asset.levelData[0], b.Manager.levelData);
        Assert.Equal(60, b.World.Time.TargetFrameRate);
        Assert.Equal([new AnalyticsEvent(Kind.Initialized, 0)], b.Analytics.Events);
        Assert.Same(b.Preferences, PlayerData.Store);
        Assert.Equal(0, b.Cannons);
    }

    [Theory]
    [InlineData(null, false, 0, 0, 0)]
    [InlineData(2, false, 0, 2, 2)]
    [InlineData(3, false, 0, 3, 0)] // past the three rows: row index mod 3, the index keeps counting
    [InlineData(7, false, 0, 7, 1)]
    [InlineData(5, true, 2, 2, 2)] // the asset's level wins over the store
    [InlineData(-3, false, 0, 0, 0)] // a damaged store: first level, with a warning
    public void The_level_comes_from_the_store_or_the_asset_and_wraps_over_the_level_table(
        int? stored, bool custom, int assetLevel, int level, int row)
    {
        using var b = new BoardScene(s =>
        {
            if (stored is int v)
                s.Preferences.SetInt("level", v);
            s.Asset.level = assetLevel;
            s.ConfigureManager = m => m.useCustomLevel = custom;
        });
        Assert.Equal(level, b.Manager.level);
        Assert.Same(b.Asset.levelData[row], b.Manager.levelData);
        Assert.Equal(stored < 0 ? 1 : 0, b.Log.WarningCount);
    }

    // Stored level 4 before the calls.
    [Theory]
    [InlineData("start win", GState.End, "LevelStarted LevelCompleted", 5, "win", 1)]
    [InlineData("win", GState.End, "LevelCompleted", 5, "win", 0)] // a win before the start counts
    [InlineData("win win", GState.End, "LevelCompleted", 5, "win", 0)]
    [InlineData("win fail", GState.End, "LevelCompleted", 5, "win", 0)]
    [InlineData("start fail win", GState.End, "LevelStarted LevelFailed", 4, "fail", 1)]
    [InlineData("start start", GState.Playing, "LevelStarted", 4, "", 1)]
    [InlineData("win start", GState.End, "LevelCompleted", 5, "win", 0)]
    public void The_level_flow_takes_the_first_of_each_kind_and_ignores_the_rest(
        string calls, GState state, string reported, int storedAfter, string screen, int cannons)
    {
        using var b = new BoardScene(s => s.Preferences.SetInt("level", 4));
        int wins = 0, fails = 0;
        b.Manager.onWin.AddListener(() => wins++);
        b.Manager.onFail.AddListener(() => fails++);

        foreach (var call in calls.Split(' '))
        {
            Action act = call switch
            {
                "start" => b.Manager.GameStart,
                "win" => b.Manager.GameWin,
                _ => b.Manager.GameFail,
            };
            act();
        }

        Assert.Equal(state, GManager.gState);
        Assert.Equal(state == GState.End, GManager.isEnded);
        var expected = reported.Split(' ').Select(k => new AnalyticsEvent(Enum.Parse<Kind>(k), 4));
        Assert.Equal(expected, b.Analytics.Events.Skip(1));
        Assert.Equal(storedAfter, b.Preferences.GetInt("level"));
        Assert.Equal((screen == "win", screen == "fail"), (b.Manager.uIItems.winUI.ActiveSelf, b.Manager.uIItems.failUI.ActiveSelf));
        Assert.Equal((screen == "win" ? 1 : 0, screen == "fail" ? 1 : 0), (wins, fails));
        Assert.Equal(cannons, b.Cannons);
    }

    [Fact]
    public void A_reload_after_a_win_plays_the_next_level_from_the_start_money()
    {
        using var b = new BoardScene(s => s.Preferences.SetInt("level", 4));
        b.Manager.GameStart();
        b.Manager.AddMoney(-250);
        b.Manager.GameWin();

        b.Load();
        Assert.Equal((GState.Start, 5, 300, "300"), (GManager.gState, b.Manager.level, b.Manager.datas.money, b.MoneyText.Text));
        Assert.Same(b.Manager, GManager.instance);
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)] // the last index there is: played again, never back to 0
    public void A_win_stores_the_next_level_index_and_stays_at_the_largest_one(int stored, int storedAfter)
    {
        using var b = new BoardScene(s => s.Preferences.SetInt("level", stored));
        b.Manager.GameWin();
        Assert.Equal(storedAfter, b.Preferences.GetInt("level"));

        b.Load();
        Assert.Equal(storedAfter, b.Manager.level);
        Assert.Same(b.Asset.levelData[storedAfter % b.Asset.levelData.Length], b.Manager.levelData);
        Assert.Equal(0, b.Log.WarningCount);
    }

    [Fact]
    public void Money_has_no_bounds_and_its_text_follows()
    {
        using var b = new BoardScene();
        b.Manager.AddMoney(-500);
        Assert.Equal((-200, "-200"), (b.Manager.datas.money, b.MoneyText.Text));
    }

    [Fact]
    public void Delay_runs_once_on_a_later_frame_even_for_zero()
    {
        using var b = new BoardScene();
        int ran = 0;
        GManager.Delay(() => ran++, 0);
        Assert.Equal(0, ran);
        b.Step();
        Assert.Equal(1, ran);
        b.Step(5);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Delays_started_from_a_delayed_action_keep_their_own_time_and_action()
    {
        using var b = new BoardScene();
        var log = new List<string>();
        GManager.Delay(() =>
        {
            log.Add("first");
            GManager.Delay(() => log.Add("second"), 0.5f);
            GManager.Delay(() => log.Add("third"), 0.25f);
        }, 0.25f);
        b.Run(0.3f);
        Assert.Equal(["first"], log);
        b.Run(0.3f);
        Assert.Equal(["first", "third"], log);
        b.Run(0.3f);
        Assert.Equal(["first", "third", "second"], log);
        b.Run(1f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Delay_counts_game_time_and_dies_with_the_scene()
    {
        using var b = new BoardScene();
        b.World.Time.TimeScale = 0.5f;
        int ran = 0, dropped = 0;
        GManager.Delay(() => ran++, 1f);
        b.Run(1.9f);
        Assert.Equal(0, ran);
        b.Run(0.2f);
        Assert.Equal(1, ran);

        GManager.Delay(() => dropped++, 0.1f);
        b.Load();
        b.Run(1f);
        Assert.Equal(0, dropped);
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("ReloadScene")]
    public void Next_and_reload_cover_the_screen_and_reload_the_current_scene(string call)
    {
        RecordingPanel panel = null!;
        using var b = new BoardScene(s => s.ConfigureManager = m =>
            panel = m.SceneObject.Scene!.CreateObject("panel").AddComponent<RecordingPanel>());
        b.Manager.GameWin();
        if (call == "Next")
            b.Manager.Next();
        else
            b.Manager.ReloadScene();
        Assert.Equal([""], panel.Switched);
        Assert.Equal(GState.End, GManager.gState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_tutorial_its_overlay_is_hidden_on_the_first_frame_and_a_missing_one_is_no_error(bool inScene)
    {
        using var b = new BoardScene(s => s.WithTutorial = inScene);
        if (inScene)
            Assert.False(Tutorial.instance.SceneObject.ActiveSelf);
        Assert.DoesNotContain(b.Log.Entries, e => e.Message.Contains("(GManager)", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_reload_the_new_scenes_tutorial_is_hidden_even_before_it_is_created_and_the_old_one_is_let_go()
    {
        using var b = new BoardScene(s => s.TutorialUnderClosedScreen = true);
        var first = b.Scene.FindComponent<Tutorial>(includeInactive: true)!;
        Assert.False(first.SceneObject.ActiveSelf);

        // A tutorial of the first scene, created there, must not be what the next scene hides.
        first.SceneObject.SetActive(true);
        b.ClosedScreen!.SetActive(true);
        b.Step();
        Assert.Same(first, Tutorial.instance);

        b.Load();
        Assert.Null(Tutorial.instance);
        b.Step();
        var second = b.Scene.FindComponent<Tutorial>(includeInactive: true)!;
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, DeviceManager.DeviceType.HighEnd, 0, 0, 0, 2, DeviceManager.DeviceType.HighEnd)]
    [InlineData(false, DeviceManager.DeviceType.LowEnd, 2500, 2048, 7000, 2, DeviceManager.DeviceType.HighEnd)]
    [InlineData(false, DeviceManager.DeviceType.HighEnd, 2000, 1024, 4000, 1, DeviceManager.DeviceType.MiddleEnd)]
    [InlineData(false, DeviceManager.DeviceType.HighEnd, 0, 4096, 16000, 0, DeviceManager.DeviceType.LowEnd)]
    public void The_device_tier_forced_or_detected_becomes_the_quality_level(
        bool force, DeviceManager.DeviceType authored, int f, int g, int s, int quality, DeviceManager.DeviceType after)
    {
        bool detected = false;
        using var b = new BoardScene(scene =>
        {
            DeviceManager.FactsSource = () =>
            {
                detected = true;
                return new Volley.Engine.Diagnostics.DeviceFacts(f, g, s);
            };
            scene.ConfigureManager = m => m.deviceType = new DeviceTypeSettings { forceDeviceType = force, deviceType = authored };
        });
        Assert.Equal(quality, b.World.QualityLevel);
        Assert.Equal(after, b.Manager.deviceType.deviceType);
        Assert.Equal(!force, detected);
    }

    private sealed class RecordingPanel : SwitchPanel
    {
        public List<string> Switched { get; } = new();

        public override void Switch(string n) => Switched.Add(n);

        public override void Run(Action action) => action();
    }
}
