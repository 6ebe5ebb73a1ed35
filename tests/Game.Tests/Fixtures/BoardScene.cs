using GM.PlayerDataSaver;
using Volley.Engine.Analytics;
using Volley.Engine.Animation;
using Volley.Engine.Diagnostics;
using Volley.Engine.Physics;
using Volley.Engine.UI;
using Volley.Game.Prefabs;

namespace Volley.Game.Tests;

/// <summary>
/// The smallest playable board: an orthographic camera looking straight down, a ground plane, eight
/// slots (two rows of four, colliders tagged "canonGround", one own child each), one cannon
/// template with a label on child 0 and six level models with animators, every pool of
/// <see cref="GameManagerData.Poolings"/>, a money and a price text, the win and fail screens, the
/// enemy base (no waves) and crowd manager that play and the shots call, a game manager with a
/// small data asset, and the board input as the receiver of pointer presses behind the UI.
/// <para>
/// The constructor builds the scene and steps one frame, so every first-frame call has run; play
/// has not started. Arrange the asset, the store or the manager before the load with the
/// <c>arrange</c> callback. <see cref="Dispose"/> puts every static it touched back.
/// </para>
/// </summary>
internal sealed class BoardScene : IDisposable
{
    public const string SceneName = "Board";
    public const int GroundLayer = 8;
    public const int CanonLayer = 9;
    public const int Levels = SPlayerData.UnitLevels;

    /// <summary>Length of the firing clip at speed 1 and the moment of its shot.</summary>
    public const float FireClipLength = 1f, FireClipShot = 0.5f;

    public const float MuzzleDuration = 0.3f;

    /// <summary>Slot centres: slot 0 to 3 in the near row left to right, 4 to 7 in the far row.</summary>
    public static readonly Vector3[] SlotPositions =
    [
        new(-3.9f, 0, -2), new(-1.3f, 0, -2), new(1.3f, 0, -2), new(3.9f, 0, -2),
        new(-3.9f, 0, 2), new(-1.3f, 0, 2), new(1.3f, 0, 2), new(3.9f, 0, 2),
    ];

    /// <summary>A point on the ground that is no slot.</summary>
    public static readonly Vector3 OpenGround = new(0, 0, 7);

    private readonly IPreferences _previousStore = PlayerData.Store;
    private readonly Func<DeviceFacts> _previousFacts = DeviceManager.FactsSource;
    private readonly AnimationClip _fireClip = new AnimationClip("fire", FireClipLength).AddEvent(FireClipShot, "Spawn");

    public BoardScene(Action<BoardScene>? arrange = null)
    {
        DeviceManager.FactsSource = () => DeviceFacts.Unknown;
        World = new World(Preferences, Log) { Analytics = Analytics };
        World.RegisterScene(SceneName, Build);
        arrange?.Invoke(this);
        PlayerDataAsset.Reset(Asset);
        Load();
        Step();
    }

    public Log Log { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    public MemoryAnalytics Analytics { get; } = new();

    public SPlayerData Asset { get; } = SmallAsset();

    public World World { get; }

    /// <summary>Applied to the game manager while the scene is built, before anything is created.</summary>
    public Action<GManager>? ConfigureManager { get; set; }

    /// <summary>Put a tutorial overlay into the scene.</summary>
    public bool WithTutorial { get; set; }

    /// <summary>Puts the tutorial under a closed screen (<see cref="ClosedScreen"/>), so it is created only when that opens.</summary>
    public bool TutorialUnderClosedScreen { get; set; }

    public SceneObject? ClosedScreen { get; private set; }

    /// <summary>Seed of the cannon manager's slot draws.</summary>
    public int Seed { get; set; } = 7;

    public Scene Scene { get; private set; } = null!;

    public GManager Manager { get; private set; } = null!;

    public CanonManager Board { get; private set; } = null!;

    public UserInput Input { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public SceneNode[] Slots { get; private set; } = [];

    public UIText MoneyText { get; private set; } = null!;

    public UIText PriceText { get; private set; } = null!;

    public GameManagerData.Poolings Pools => Manager.poolings;

    /// <summary>Builds the scene again from scratch, as a reload does.</summary>
    public void Load() => Scene = World.LoadSceneNow(SceneName);

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 0.05f) => Step((int)MathF.Round(seconds / dt), dt);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector3 world)
    {
        World.Input.State.PointerDown(ScreenOf(world));
        Step();
    }

    public void MoveTo(Vector3 world)
    {
        World.Input.State.MovePointer(ScreenOf(world));
        Step();
    }

    public void Release(Vector3 world)
    {
        World.Input.State.PointerUp(ScreenOf(world));
        Step();
    }

    /// <summary>A whole drag: press at <paramref name="from"/>, move half way, release at <paramref name="to"/>.</summary>
    public void Drag(Vector3 from, Vector3 to)
    {
        Press(from);
        MoveTo((from + to) / 2);
        Release(to);
    }

    public void Drag(int fromSlot, int toSlot) => Drag(SlotPositions[fromSlot], SlotPositions[toSlot]);

    /// <summary>The cannon standing on slot <paramref name="slot"/>, or null when it is free.</summary>
    public Canon? CannonOn(int slot)
    {
        var node = Slots[slot];
        return node.ChildCount > 1 ? node.GetChild(node.ChildCount - 1).SceneObject.GetComponent<Canon>() : null;
    }

    /// <summary>Puts a cannon of <paramref name="level"/> from the cannon pool on slot <paramref name="slot"/>, as the cannon manager places one.</summary>
    public Canon Place(int slot, int level)
    {
        var canon = Pools.canonPooling.GetPoolingObject<Canon>();
        canon.Node.Position = Slots[slot].Position;
        canon.Node.SetParent(Slots[slot]);
        canon.Merge(level);
        return canon;
    }

    /// <summary>Muzzle effects played so far: one per shot.</summary>
    public int Shots => PlayCount(Pools.canonShootParticlePooling);

    public static int PlayCount(Pooling pool) => pool.pool.Sum(o => o.GetComponent<ParticleEffect>()!.PlayCount);

    public int Cannons => Slots.Count(s => s.ChildCount > 1);

    public void Dispose()
    {
        PlayerData.Store = _previousStore;
        DeviceManager.FactsSource = _previousFacts;
        GameStatics.Clear();
    }

    public static SPlayerData SmallAsset() => new()
    {
        playerRunSpeed = 6,
        enemySpeedScale = 1,
        canonShootSpeed = 1,
        canonPrice = 100,
        initMoney = 300,
        events = [.. Enumerable.Range(0, 4).Select(i => new EventData { eventType = i % 2, value = 2 })],
        characterData = [.. Enumerable.Range(0, Levels).Select(i => new SPlayerLevelData { scale = 1, hp = 10 * (i + 1), damage = i + 1, speed = 2, money = i + 1 })],
        levelData =
        [
            new SLevelData { enemyBaseHP = 100, playerBaseHP = 50 },
            new SLevelData { enemyBaseHP = 200, playerBaseHP = 60 },
            new SLevelData { enemyBaseHP = 300, playerBaseHP = 70 },
        ],
    };

    private void Build(Scene scene)
    {
        var managerObject = scene.CreateObject("game manager");
        Manager = managerObject.AddComponent<GManager>();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Node.Position = new Vector3(0, 20, 0);
        cameraObject.Node.EulerAngles = new Vector3(90, 0, 0);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 10;

        var ground = scene.CreateObject("ground");
        ground.Layer = GroundLayer;
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Center = new Vector3(0, -0.5f, 0);
        groundBox.Size = new Vector3(40, 0.2f, 40);

        var board = scene.CreateObject("board");
        Slots = new SceneNode[SlotPositions.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = scene.CreateObject($"slot {i}", board.Node);
            slot.Tag = UserInput.SlotTag;
            slot.Layer = GroundLayer;
            slot.Node.Position = SlotPositions[i];
            var box = slot.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, -0.1f, 0);
            box.Size = new Vector3(2.2f, 0.2f, 2.2f);
            scene.CreateObject("pad", slot.Node);
            Slots[i] = slot.Node;
        }

        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        MoneyText = scene.CreateObject("money", canvas.Node).AddComponent<UIText>();
        PriceText = scene.CreateObject("price", canvas.Node).AddComponent<UIText>();
        var winUI = scene.CreateObject("win", canvas.Node);
        winUI.SetActive(false);
        var failUI = scene.CreateObject("fail", canvas.Node);
        failUI.SetActive(false);
        if (WithTutorial)
            scene.CreateObject("tutorial", canvas.Node).AddComponent<Tutorial>();
        if (TutorialUnderClosedScreen)
        {
            ClosedScreen = scene.CreateObject("closed screen", canvas.Node);
            ClosedScreen.SetActive(false);
            scene.CreateObject("tutorial", ClosedScreen.Node).AddComponent<Tutorial>();
        }

        var pools = scene.CreateObject("pools");
        var unitPools = Enumerable.Range(0, Levels).Select(l => Templates.Pool(pools, UnitTemplate(l))).ToArray();
        var poolings = Manager.poolings;
        poolings.normarCharacterPooling = unitPools;
        poolings.highCharacterPooling = unitPools;
        poolings.canonPooling = Templates.Pool(pools, CannonTemplate());
        poolings.canonShootParticlePooling = Templates.Pool(pools, MuzzleTemplate());
        poolings.canonSpawnParticlePooling = Templates.Pool(pools, Templates.Effect("spawn effect", 0.5f));
        poolings.canonUpgradeParticlePooling = Templates.Pool(pools, Templates.Effect("upgrade effect", 0.5f));
        poolings.alliesBloodPooling = Templates.Pool(pools, Templates.Effect("allies blood", 0.5f));
        poolings.enemyBloodPooling = Templates.Pool(pools, Templates.Effect("enemy blood", 0.5f));
        poolings.bulletPooling = Templates.Pool(pools, SceneObject.CreateTemplate("bullet"));

        // The far end of the field, with no waves in the level rows: play can start, nothing attacks.
        var enemyBaseObject = scene.CreateObject("enemy base");
        enemyBaseObject.Node.Position = new Vector3(0, 0, 30);
        var enemyBase = enemyBaseObject.AddComponent<EnemyBase>();
        enemyBase.hpText = scene.CreateObject("enemy base hp", enemyBaseObject.Node).AddComponent<WorldText>();
        enemyBase.part = scene.CreateObject("enemy base blast", enemyBaseObject.Node).AddComponent<ParticleEffect>();
        enemyBase.nextTarget = scene.CreateObject("enemy base end", enemyBaseObject.Node).Node;
        enemyBase.interval = 1;
        enemyBase.distance = 5;
        scene.CreateObject("crowd").AddComponent<CharacterManager>().interval = 0.25f;
        var playerBase = scene.CreateObject("player base");
        playerBase.Node.Position = new Vector3(0, 0, -6);

        Manager.texts.moneyText = MoneyText;
        Manager.uIItems.winUI = winUI;
        Manager.uIItems.failUI = failUI;
        Manager.datas.playerData = Asset;
        ConfigureManager?.Invoke(Manager);

        Board = board.AddComponent<CanonManager>();
        Board.targets = Slots;
        Board.startLevel = 0;
        Board.priceText = PriceText;
        Board.playerBase = playerBase.Node;
        Board.Random = new Random(Seed);

        var input = scene.CreateObject("board input");
        Input = input.AddComponent<UserInput>();
        Input.canonLayer = LayerMask.GetMask(CanonLayer);
        Input.groundLayer = LayerMask.GetMask(GroundLayer);
        Input.maxDis = 100;
        Input.maxLevel = Levels;
        World.Input.BackgroundReceiver = input;
    }

    private SceneObject CannonTemplate() =>
        CannonPrefab.Create("cannon", _fireClip, CanonLayer, new Vector3(0, 1, 0), new Vector3(1.6f, 2, 1.6f)).SceneObject;

    private static SceneObject UnitTemplate(int level)
    {
        var unit = Templates.Unit($"unit {level}", [new Material("Body"), new Material("Skin"), new Material("Mask")]);
        unit.runDuration = 0.2f;
        return unit.SceneObject;
    }

    private static SceneObject MuzzleTemplate()
    {
        var muzzle = SceneObject.CreateTemplate("muzzle");
        var effect = muzzle.AddComponent<ParticleEffect>();
        effect.Duration = MuzzleDuration;
        muzzle.AddComponent<CanonShootParticle>().ps = effect;
        return muzzle;
    }
}
