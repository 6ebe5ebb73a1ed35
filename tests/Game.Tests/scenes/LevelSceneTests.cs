using GM.SceneSwitch;
using Volley.Engine.Jobs;
using Volley.Engine.UI;
using Volley.Game.Tests.Fixtures;
using Volley.Sim;

namespace Volley.Game.Tests.Scenes;

public sealed class LevelSceneTests : IDisposable
{
    private readonly LevelFixture _level = new();

    public void Dispose() => _level.Dispose();

    // Public fields the components fill themselves, so the scene leaves them unset.
    private static readonly HashSet<(Type, string)> s_selfFilled =
    [
        (typeof(FingerPointer), nameof(FingerPointer.canvasRect)),
        (typeof(FingerPointer), nameof(FingerPointer.fingerRect)),
        (typeof(FingerPointer), nameof(FingerPointer.FingerImage)),
        (typeof(CanonChild), nameof(CanonChild.anim)),
        (typeof(Character), nameof(Character.finalTarget)),
    ];

    [Fact]
    public void The_level_builds_with_every_authored_reference_set()
    {
        var scene = _level.Load();

        Assert.Empty(_level.Errors());
        var missing = LevelFixture.MissingReferences(scene, s_selfFilled);
        Assert.True(missing.Count == 0, "not set: " + string.Join(Environment.NewLine, missing));

        var slots = CanonManager.instance.targets;
        Assert.Equal(8, slots.Length);
        Assert.All(slots, s => Assert.Equal(UserInput.SlotTag, s.SceneObject.Tag));
        Assert.Equal(8, scene.Objects.Count(o => o.Tag == UserInput.SlotTag));

        var pools = GManager.instance.poolings;
        foreach (var set in new[] { pools.normarCharacterPooling, pools.highCharacterPooling })
        {
            Assert.Equal(6, set.Length);
            Assert.All(set, p => Assert.NotNull(p.template.GetComponent<Character>()));
            Assert.Equal(6, set.Select(p => p.template).Distinct().Count());
        }
        Assert.Equal(6, pools.canonPooling.template.GetComponentsInChildrenList<CanonChild>().Count);

        Assert.Single(scene.FindComponents<Base>(includeInactive: true));
        Assert.Single(scene.FindComponents<EnemyBase>(includeInactive: true));
        Assert.Single(scene.FindComponents<SwitchPanel>(includeInactive: true));
        Assert.Single(scene.FindComponents<Tutorial>(includeInactive: true));
        var changer = Assert.Single(scene.FindComponents<DataChanger>(includeInactive: true));
        Assert.Equal(43, changer.tr.ChildCount);
        Assert.Equal(43, changer.SceneObject.GetComponentsInChildrenList<InputField>().Count);
    }

    [Fact]
    public void Each_gate_reads_its_own_row_of_the_gate_table()
    {
        _level.Asset.events =
        [
            new EventData { eventType = (int)CharacterEventType.Minus, value = 3 },
            new EventData { eventType = (int)CharacterEventType.Multiply, value = 4 },
            new EventData { eventType = (int)CharacterEventType.Minus, value = 5 },
            new EventData { eventType = (int)CharacterEventType.Multiply, value = 6 },
        ];
        var scene = _level.Load();
        _level.Step();

        var gates = scene.FindComponents<CharacterEvent>(includeInactive: true).OrderBy(g => g.index).ToList();
        Assert.Equal([0, 1, 2, 3], gates.Select(g => g.index));
        foreach (var gate in gates)
        {
            var row = _level.Asset.events[gate.index];
            Assert.Equal((CharacterEventType)row.eventType, gate.eventType);
            Assert.Equal(row.value, gate.num);
            Assert.Contains(row.value.ToString(System.Globalization.CultureInfo.InvariantCulture), gate.text.Text, StringComparison.Ordinal);
            Assert.Equal(gate.eventType == CharacterEventType.Minus, gate.wrong.ActiveSelf);
            Assert.Equal(gate.eventType == CharacterEventType.Multiply, gate.correct.ActiveSelf);
        }
    }

    public static TheoryData<string> Outcomes => new() { "win", "fail" };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_level_plays_to_its_end_through_the_scripted_player_and_goes_on(string expected)
    {
        bool win = expected == "win";
        RunOptions options;
        if (win)
        {
            options = new RunOptions { Seed = 11, Skill = 1f, MaxSeconds = 600 };
        }
        else
        {
            MakeUnwinnable(_level.Asset);
            options = new RunOptions { Seed = 11, Skill = 0f, MaxSeconds = 600 };
        }
        _level.Install();
        var runner = new LevelRunner(_level.World, options);

        var result = runner.Run().Single();

        Assert.Equal(win ? LevelOutcome.Win : LevelOutcome.Fail, result.Outcome);
        Assert.Equal(0, result.Level);
        Assert.False(result.Stalled);
        Assert.True(result.AlliesSpawned > 0);
        Assert.Empty(_level.Errors());
        Assert.Equal(0, result.Errors);
        // A win stores the next level, which the reloaded scene plays; a loss leaves it.
        Assert.Equal(win ? 1 : 0, _level.StoredLevel);
        Assert.Equal(win ? 1 : 0, GManager.instance.level);
        Assert.Equal(GState.Start, GManager.gState);

        _level.Step(10);
        _level.World.LoadSceneNow(LevelFixture.EmptyScene);
        _level.Step();
        Assert.Equal(_level.LiveArrays, JobStats.LiveArrays);
        Assert.Equal(_level.LiveNodeLists, JobStats.LiveNodeLists);
        Assert.Empty(_level.Errors());
    }

    [Fact]
    public void The_start_screen_buy_button_and_win_screen_work_by_tapping_them()
    {
        var first = _level.Load();
        var panel = (SpriteFade)SwitchPanel.instance;
        // The first load starts covered; the screens take presses once the cover has opened.
        _level.StepSeconds(panel.duration + 0.3);
        var game = GManager.instance;
        var ui = game.uIItems;
        Assert.Equal(GState.Start, GManager.gState);

        _level.Tap(ui.startUI.GetComponent<UIImage>()!);

        Assert.Equal(GState.Playing, GManager.gState);
        Assert.False(ui.startUI.ActiveSelf);
        Assert.True(ui.gameUI.ActiveInScene);
        int cannons = Cannons();
        Assert.Equal(1, cannons);

        int price = game.datas.playerData.canonPrice;
        if (game.datas.money < price)
            game.AddMoney(price - game.datas.money);
        int money = game.datas.money;
        var buy = first.Find("Buy")!.GetComponent<UIImage>()!;
        _level.Tap(buy);

        Assert.Equal(money - price, game.datas.money);
        Assert.Equal(cannons + 1, Cannons());
        Assert.Equal(game.datas.money.ToString(System.Globalization.CultureInfo.InvariantCulture), game.texts.moneyText.Text);

        game.GameWin();
        var win = ui.winUI;
        Assert.True(win.ActiveInScene);
        var winButton = win.GetComponent<WinPanel>()!.button;
        var next = winButton.GetComponent<Button>()!;
        Assert.False(next.Interactable);
        // A tap while the button is still coming in does nothing.
        _level.Tap(winButton);
        Assert.Same(first, _level.World.ActiveScene);

        Assert.True(_level.StepUntil(() => next.Interactable, 10), "the win screen's button never became clickable");
        Vector2 coverAtLoad = new(-1f);
        _level.World.SceneLoaded += _ => coverAtLoad = panel.rect.Size;
        _level.Tap(winButton);
        Assert.Same(first, _level.World.ActiveScene);
        Assert.True(_level.StepUntil(() => _level.World.ActiveScene != first, 5), "the win screen's button did not reload the level");

        // The new scene came while the old one was fully covered, and plays the next level.
        Assert.Equal(Vector2.Zero, coverAtLoad);
        Assert.True(first.IsUnloaded);
        Assert.Equal(1, GManager.instance.level);
        Assert.Equal(1, _level.StoredLevel);
        Assert.Empty(_level.Errors());
    }

    private static int Cannons() =>
        CanonManager.instance.targets.Count(s => s.SceneObject.GetComponentInChildren<Canon>() != null);

    /// <summary>
    /// Keeps the level's waves but makes it one the player cannot win: no cannon beyond the free one,
    /// a fortress that does not fall, a castle that falls to the first enemy, and strong waves.
    /// </summary>
    private static void MakeUnwinnable(SPlayerData asset)
    {
        asset.canonPrice = 1_000_000;
        asset.initMoney = 0;
        int top = asset.characterData.Length - 1;
        foreach (var row in asset.levelData)
        {
            row.enemyBaseHP = 1_000_000;
            row.playerBaseHP = 1;
            row.spawnEnemies = [new SpawnEnemy { level = top, number = 20, nextDelay = 2f }];
        }
    }
}

internal static class SceneObjectListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
