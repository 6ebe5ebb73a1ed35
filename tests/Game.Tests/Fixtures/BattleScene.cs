using GameManagerData;
using Volley.Engine.Animation;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Engine.Navigation;
using Volley.Engine.Physics;
using Volley.Engine.UI;

namespace Volley.Game.Tests.Fixtures;

/// <summary>
/// A short battle field for headless tests: the game manager, the crowd manager, the cannon
/// manager's player-base reference, both bases, two gates (a multiplying one at z 4 and a
/// subtracting one at z 7), the unit templates of six levels in both pool sets, projectile and
/// blood pools and a main camera. Allies run toward +z from the player base at z −1 to the enemy
/// base at z 12. Authored values are small so that a level ends within seconds of game time.
/// Change <see cref="Asset"/> and the public settings before <see cref="Load"/>; the data asset is
/// installed for the test and every static is put back by <see cref="Dispose"/>.
/// </summary>
internal sealed class BattleScene : IDisposable
{
    public const string SceneName = "Battle";

    private readonly int _liveArrays = JobStats.LiveArrays;
    private readonly int _liveNodeLists = JobStats.LiveNodeLists;

    public BattleScene()
    {
        Asset = MakeAsset();
        World.RegisterScene(SceneName, Build);
    }

    public World World { get; } = new();

    /// <summary>The data asset of the test, installed as the shared one at <see cref="Load"/>.</summary>
    public SPlayerData Asset { get; }

    public float TargetingInterval { get; set; } = 0.25f;

    public float ShotInterval { get; set; } = 0.5f;

    public float ShotDistance { get; set; } = 5f;

    public int ShotDamage { get; set; } = 1;

    public float BulletSpeed { get; set; } = 10f;

    public Vector3 SpawnOff { get; set; } = new(0f, 0f, -1f);

    /// <summary>Gate settings: (eventType, num, index) of the multiplying and the subtracting gate.</summary>
    public (CharacterEventType kind, int num, int index) FirstGate { get; set; } = (CharacterEventType.Multiply, 2, -1);

    public (CharacterEventType kind, int num, int index) SecondGate { get; set; } = (CharacterEventType.Minus, 3, -1);

    public Scene Scene { get; private set; } = null!;

    public GManager Manager => GManager.instance;

    public CharacterManager Crowd => CharacterManager.instance;

    public Base PlayerBase => Base.instance;

    public EnemyBase EnemyBase => EnemyBase.instance;

    public CharacterEvent Gate1 { get; private set; } = null!;

    public CharacterEvent Gate2 { get; private set; } = null!;

    public double Time => World.Time.Time;

    /// <summary>Installs the asset, builds the scene and runs its first frame.</summary>
    public BattleScene Load(bool firstFrame = true)
    {
        PlayerDataAsset.Reset(Asset);
        Scene = World.LoadSceneNow(SceneName);
        if (firstFrame)
            Step();
        return this;
    }

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the game time has reached <paramref name="time"/>.</summary>
    public void StepUntil(double time, float dt = 0.02f)
    {
        while (World.Time.Time + 1e-9 < time)
            World.Step(dt);
    }

    /// <summary>Starts play the way the game manager does, without the board: state Playing, then the enemy base.</summary>
    public void StartPlay()
    {
        GManager.gState = GState.Playing;
        EnemyBase.ST();
    }

    /// <summary>A unit of <paramref name="level"/> from its pool, set up for its side and then put at <paramref name="position"/>.</summary>
    public Character Spawn(bool isEnemy, Vector3 position, int level = 0)
    {
        var unit = Manager.poolings.characterPooling[level].GetPoolingObject<Character>();
        unit.Set(level, isEnemy ? EnemyBase.Node : PlayerBase.Node, isEnemy, null);
        unit.Node.Position = position;
        return unit;
    }

    /// <summary>Job arrays and node lists made since this scene was made and not yet released.</summary>
    public (int arrays, int nodeLists) LiveJobMemory() =>
        (JobStats.LiveArrays - _liveArrays, JobStats.LiveNodeLists - _liveNodeLists);

    /// <summary>Errors written to the world's log.</summary>
    public IReadOnlyList<string> Errors() =>
        World.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose()
    {
        GameStatics.Clear();
    }

    /// <summary>Six unit levels, one level row with two short waves, four gate rows.</summary>
    public static SPlayerData MakeAsset()
    {
        var asset = new SPlayerData
        {
            enemy = new Color(1f, 0.2f, 0.2f),
            allies = new Color(0.2f, 0.4f, 1f),
            enemyMask = new Color(0.5f, 0f, 0f),
            alliesMask = new Color(0f, 0f, 0.5f),
            multiplyGateColor = new Color(0f, 1f, 0f),
            minusGateColor = new Color(1f, 0f, 0f),
            playerRunSpeed = 0f,
            enemySpeedScale = 0.5f,
            canonShootSpeed = 1f,
            canonPrice = 10,
            initMoney = 100,
            level = 0,
            events =
            [
                new EventData { eventType = 0, value = 3 },
                new EventData { eventType = 1, value = 2 },
                new EventData { eventType = 0, value = 2 },
                new EventData { eventType = 1, value = 5 },
            ],
            levelData =
            [
                new SLevelData
                {
                    enemyBaseHP = 10,
                    playerBaseHP = 10,
                    spawnEnemies =
                    [
                        new SpawnEnemy { level = 0, number = 3, nextDelay = 2f },
                        new SpawnEnemy { level = 1, number = 1, nextDelay = 5f },
                    ],
                },
            ],
        };
        asset.characterData = new SPlayerLevelData[SPlayerData.UnitLevels];
        for (int i = 0; i < SPlayerData.UnitLevels; i++)
        {
            // Speed 0 keeps units where a test puts them; tests that want them to run set it.
            asset.characterData[i] = new SPlayerLevelData { scale = 1f + (0.1f * i), hp = 2 + i, damage = 1 + i, speed = 0f, money = 5 * (i + 1) };
        }
        return asset;
    }

    private void Build(Scene scene)
    {
        World.Navigation.Bounds = new GroundRect(-3f, -2f, 3f, 14f);
        // Units of speed 0 placed on one spot are not pushed apart either, so they stay where put.
        World.Navigation.SeparationSpeed = 0f;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 8f, -6f);
        camera.Node.EulerAngles = new Vector3(45f, 0f, 0f);

        var pools = scene.CreateObject("Pools");
        var poolings = new Poolings
        {
            normarCharacterPooling = UnitPools(pools, "Unit"),
            highCharacterPooling = UnitPools(pools, "HighUnit"),
            bulletPooling = MakePool(pools, BulletTemplate()),
            alliesBloodPooling = MakePool(pools, Templates.Effect("AlliesBlood")),
            enemyBloodPooling = MakePool(pools, Templates.Effect("EnemyBlood")),
            canonShootParticlePooling = MakePool(pools, Templates.Effect("ShootEffect")),
            canonSpawnParticlePooling = MakePool(pools, Templates.Effect("SpawnEffect")),
            canonUpgradeParticlePooling = MakePool(pools, Templates.Effect("UpgradeEffect")),
        };

        var ui = scene.CreateObject("UI");
        ui.AddComponent<Canvas>();
        var winUI = scene.CreateObject("WinUI", ui.Node);
        winUI.SetActive(false);
        var failUI = scene.CreateObject("FailUI", ui.Node);
        failUI.SetActive(false);

        var gm = scene.CreateObject("GManager").AddComponent<GManager>();
        gm.datas.playerData = Asset;
        gm.poolings = poolings;
        gm.uIItems.winUI = winUI;
        gm.uIItems.failUI = failUI;
        gm.texts.moneyText = scene.CreateObject("MoneyText", ui.Node).AddComponent<UIText>();
        gm.deviceType.forceDeviceType = true;

        var crowd = scene.CreateObject("CharacterManager").AddComponent<CharacterManager>();
        crowd.interval = TargetingInterval;

        var playerBase = scene.CreateObject("PlayerBase");
        playerBase.Node.Position = new Vector3(0f, 0f, -1f);
        playerBase.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.5f);
        var pb = playerBase.AddComponent<Base>();
        pb.part = scene.CreateObject("PlayerBaseBlast", playerBase.Node).AddComponent<ParticleEffect>();
        pb.nextPos = scene.CreateObject("PlayerBaseEnd").Node;
        pb.nextPos.Position = new Vector3(0f, 0f, -2f);

        var canonManager = scene.CreateObject("CanonManager").AddComponent<CanonManager>();
        canonManager.playerBase = playerBase.Node;
        var slot = scene.CreateObject("Slot");
        scene.CreateObject("Pad", slot.Node);
        canonManager.targets = [slot.Node];
        canonManager.priceText = scene.CreateObject("PriceText", ui.Node).AddComponent<UIText>();

        var enemyBaseObject = scene.CreateObject("EnemyBase");
        enemyBaseObject.Node.Position = new Vector3(0f, 0f, 12f);
        enemyBaseObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.5f);
        var eb = enemyBaseObject.AddComponent<EnemyBase>();
        eb.hpText = scene.CreateObject("HpText", enemyBaseObject.Node).AddComponent<WorldText>();
        eb.part = scene.CreateObject("EnemyBaseBlast", enemyBaseObject.Node).AddComponent<ParticleEffect>();
        eb.nextTarget = scene.CreateObject("EnemyBaseEnd").Node;
        eb.nextTarget.Position = new Vector3(0f, 0f, 13f);
        eb.damage = ShotDamage;
        eb.distance = ShotDistance;
        eb.interval = ShotInterval;
        eb.spawnOff = SpawnOff;
        eb.levelSpawnDelay = 1f;

        Gate1 = MakeGate(scene, "Gate1", 4f, FirstGate);
        Gate2 = MakeGate(scene, "Gate2", 7f, SecondGate);
    }

    private static CharacterEvent MakeGate(Scene scene, string name, float z, (CharacterEventType kind, int num, int index) setting)
    {
        var gateObject = scene.CreateObject(name);
        gateObject.Node.Position = new Vector3(0f, 0.5f, z);
        var trigger = gateObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 1f, 0.2f);
        gateObject.AddComponent<Animator>();
        var gate = gateObject.AddComponent<CharacterEvent>();
        gate.eventType = setting.kind;
        gate.num = setting.num;
        gate.index = setting.index;
        gate.moveSpeed = 0.5f;
        var label = scene.CreateObject("Label", gateObject.Node).AddComponent<UIText>();
        label.Text = "authored";
        gate.text = label;
        gate.img = scene.CreateObject("Image", gateObject.Node).AddComponent<UIImage>();
        gate.correct = scene.CreateObject("Correct", gateObject.Node);
        gate.wrong = scene.CreateObject("Wrong", gateObject.Node);
        var renderer = gate.wrong.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Wrong");
        var debris = scene.CreateObject("Debris", gate.wrong.Node);
        debris.AddComponent<ParticleEffect>();
        return gate;
    }

    private static Pooling[] UnitPools(SceneObject parent, string name)
    {
        var pools = new Pooling[SPlayerData.UnitLevels];
        for (int i = 0; i < SPlayerData.UnitLevels; i++)
            pools[i] = MakePool(parent, UnitTemplate($"{name}{i}"));
        return pools;
    }

    private static Pooling MakePool(SceneObject parent, SceneObject template) =>
        Templates.Pool(parent, template, template.Name + "Pool");

    private static SceneObject UnitTemplate(string name)
    {
        var mask = new Material("Mask");
        mask.SetColor(MaterialProperties.MaskColor, new Color(1f, 1f, 1f));
        var skin = new Material("Skin");
        skin.SetColor(MaterialProperties.Emission, new Color(0f, 0f, 0f));
        var c = Templates.Unit(name, [new Material("Body"), skin, mask]);
        c.runDuration = 0.2f;
        c.attackDelayOff2 = 0.1f;
        c.attackDis = 0.4f;
        c.attackBaseDis = 1.2f;
        c.rotateLerp = 0.5f;
        c.particleOffset = new Vector3(0f, 0.3f, 0f);
        c.targetColor = new Color(1f, 1f, 1f);
        c.backBolor = new Color(0f, 0f, 0f);
        c.colorDuration = 0.05f;
        c.enemyAttackDelay = 0.1f;
        c.partInit = 1f;
        c.partScale = 0.5f;
        c.eventDelay = 0.1f;
        c.damageMask = false;
        return c.SceneObject;
    }

    private SceneObject BulletTemplate()
    {
        var t = SceneObject.CreateTemplate("Bullet");
        t.AddComponent<Bullet>().speed = BulletSpeed;
        return t;
    }
}
