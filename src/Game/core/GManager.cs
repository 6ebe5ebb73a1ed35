using Core.Manager;
using System.Globalization;
using GameManagerData;
using GM.PlayerDataSaver;
using GM.SceneSwitch;

/// <summary>
/// Runs one level from the scene load to its reload: publishes itself as <see cref="instance"/>,
/// owns the game state <see cref="gState"/>, the money and the level index, tells the world's
/// analytics service about the level's start, win and failure, stores progress under "level" and
/// reloads the scene through the transition panel.
/// <para>
/// <see cref="gState"/> moves <c>Start</c> → <c>Playing</c> (<see cref="GameStart"/>) and
/// <c>Start</c>/<c>Playing</c> → <c>End</c> (<see cref="GameWin"/> or <see cref="GameFail"/>,
/// whichever comes first); every other call is ignored. Main thread only.
/// </para>
/// </summary>
public class GManager : Component
{
    /// <summary>Key of the stored index of the level to play next.</summary>
    public const string LevelKey = "level";

    private static readonly Action s_nothing = static () => { };

    /// <summary>The manager of the current scene; set when it is created.</summary>
    public static GManager instance = null!;

    /// <summary>The game state; <c>Start</c> when a manager is created.</summary>
    public static GState gState;

    public UIItems uIItems = new();

    public Particles particles = new();

    public GameDatas gameDatas = new();

    public Texts texts = new();

    public Poolings poolings = new();

    public Cameras cameras = new();

    public OtherObjects otherObjects = new();

    /// <summary>The data asset (authored; the process's shared asset when left unset) and the money.</summary>
    public Datas datas = new();

    /// <summary>Whether the tutorial may stay visible.</summary>
    public bool useTutorial;

    /// <summary>Only the count is read: the tutorial stays while the stored level index is below it.</summary>
    public List<int> levels = new();

    public DeviceTypeSettings deviceType = new();

    public BoundEvent onWin = new();

    public BoundEvent onFail = new();

    /// <summary>Play the data asset's <c>level</c> instead of the stored one.</summary>
    public bool useCustomLevel;

    /// <summary>Index of the current level, chosen when the manager is created; may run past the level table.</summary>
    public int level;

    // A level the player chose to play at the next load instead of the stored one; taken by that load.
    private static int? s_chosenLevel;

    // The current level is one the player chose, not the stored one.
    private bool _chosen;

    private bool _won;

    /// <summary>
    /// The row of the level table the current level plays. An index at or past the number of rows
    /// plays row (index mod row count), so progress that outruns the table keeps the game going.
    /// </summary>
    public SLevelData levelData
    {
        get
        {
            var rows = datas.playerData.levelData;
            return rows[level % rows.Length];
        }
    }

    /// <summary>True exactly when the level has ended.</summary>
    public static bool isEnded => gState == GState.End;

    protected override void OnCreate()
    {
        var world = World;
        world.Analytics.Initialize();
        Time.TargetFrameRate = 60;
        instance = this;
        gState = GState.Start;
        // The tutorial and its finger are created only when the in-game screen first opens; until
        // then their statics would still name the previous scene's, keeping that scene alive.
        if (SceneObject.Scene is { } scene)
        {
            Tutorial.ForgetOtherScenes(scene);
            FingerPointer.ForgetOtherScenes(scene);
        }
        // The preference tables read and write the store of the world that plays the level.
        PlayerData.Store = world.Preferences;
        datas.playerData ??= PlayerDataAsset.Shared;

        datas.money = datas.playerData.initMoney;
        ShowMoney();

        if (useCustomLevel)
            level = datas.playerData.level;
        else if (s_chosenLevel is int chosen)
        {
            level = chosen;
            _chosen = true;
        }
        else
            level = StoredLevel();
        s_chosenLevel = null;
        world.QualityLevel = deviceType.GetDeviceType();
        world.Log.Info(DeviceManager.Describe(deviceType));
    }

    protected override void Start()
    {
        if (useTutorial)
            return;
        try
        {
            // This scene's tutorial, also when it has not been created yet.
            var tutorial = Tutorial.instance ?? SceneObject.Scene!.FindComponent<Tutorial>(includeInactive: true);
            tutorial!.SceneObject.SetActive(false);
        }
        catch (Exception)
        {
            // A scene without a tutorial plays on.
        }
    }

    public void GameStart()
    {
        if (gState != GState.Start)
            return;
        World.Analytics.LevelStarted(level, s_nothing);
        gState = GState.Playing;
        EnemyBase.instance.ST();
        CanonManager.instance.ST();
    }

    public void GameWin()
    {
        if (gState == GState.End)
            return;
        World.Analytics.LevelCompleted(level, s_nothing);
        // The largest index is played again rather than wrapping to a negative one, which would
        // send the player back to the first level.
        int next = level == int.MaxValue ? level : level + 1;
        // A level chosen again from the list never lowers the progress stored.
        if (!_chosen || next > PlayerData.intData[LevelKey, 0])
            PlayerData.intData[LevelKey, 0] = next;
        _won = true;
        gState = GState.End;
        uIItems.winUI.SetActive(true);
        onWin.Invoke();
    }

    public void GameFail()
    {
        if (gState == GState.End)
            return;
        World.Analytics.LevelFailed(level, s_nothing);
        gState = GState.End;
        uIItems.failUI.SetActive(true);
        onFail.Invoke();
    }

    /// <summary>
    /// The end screen's button: reloads the scene. After a chosen level the player goes on from
    /// there: the following level after a win, the same one after a defeat.
    /// </summary>
    public void Next()
    {
        if (_chosen)
            PlayLevelOnce(_won && level != int.MaxValue ? level + 1 : level);
        ReloadScene();
    }

    /// <summary>
    /// The next load plays level <paramref name="index"/> (a negative one counts as 0) instead of
    /// the stored one; only that load, and the stored progress is left as it is.
    /// </summary>
    public static void PlayLevelOnce(int index) => s_chosenLevel = Math.Max(0, index);

    /// <summary>The stored index of the level to play next (the furthest reached); 0 for a negative one.</summary>
    public static int ReachedLevel() => Math.Max(0, PlayerData.intData[LevelKey, 0]);

    /// <summary>Covers the screen and reloads the current scene.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An operation of the manager that the scene author binds to a control.")]
    public void ReloadScene() => SwitchPanel.instance.Switch(string.Empty);

    /// <summary>Adds <paramref name="num"/> (negative to spend) to the money and shows it; no bounds.</summary>
    public void AddMoney(int num)
    {
        datas.money += num;
        LevelTally.Earned(num);
        ShowMoney();
    }

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="time"/> seconds of game time from now and
    /// never within this frame, as a routine of the manager: a scene reload drops it.
    /// </summary>
    public static void Delay(Action action, float time)
    {
        var gm = instance;
        gm.World.Delays.RunAfter(gm, time, action);
    }

    // Money changes at every kill; its digits are written only when the text is drawn.
    private void ShowMoney() => texts.moneyText.SetNumber(datas.money);

    private int StoredLevel()
    {
        int stored = PlayerData.intData[LevelKey, 0];
        if (stored >= 0)
            return stored;
        // Only a damaged or hand-edited store holds this; the player starts from the first level.
        Log.Warning($"The stored level index {stored.ToString(CultureInfo.InvariantCulture)} is negative; playing level 0.");
        return 0;
    }
}
