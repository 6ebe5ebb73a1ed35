using GameManagerData;
using Volley.Engine.Animation;
using Volley.Engine.Diagnostics;
using Volley.Engine.Navigation;
using Volley.Engine.Physics;

namespace Volley.Game.Tests;

/// <summary>
/// A short field for unit tests: the player base at z = 0, the enemy base at z = 20, a cannon
/// node at z = 1, one unit pool per unit level (three levels of scale 1, 1.5 and 2) shared by both
/// sides, and the two death-effect pools. The managers are present and registered but switched off
/// (no first frame, so no targeting loop, waves or base set-up run): tests steer units themselves
/// through <see cref="Character.SetDestination"/> and step frames with a fixed real delta.
/// <para>Authored unit values: reach 0.4 (scaled), base reach 1.0, hit 0.3 s into a 1.0 s attack
/// clip, enemies pause 0.5 s before their first swing, gate lock 0.3 s, run-out 0.5 s from speed 8,
/// flash halves of 0.1 s, death effect 1 + (scale − 1) × 0.5. Materials: 0 base, 1 skin, 2 mask.</para>
/// Sets the process-wide instances and the shared data asset; <see cref="Dispose"/> clears them
/// and fails when anything was logged as a warning or an error.
/// </summary>
internal sealed class UnitScene : IDisposable
{
    public const float Dt = 0.02f;
    public const float AttackClipLength = 1f;

    public static readonly Vector3 PlayerBasePos = Vector3.Zero;
    public static readonly Vector3 EnemyBasePos = new(0f, 0f, 20f);
    public static readonly Vector3 CannonPos = new(0f, 0f, 1f);

    public static readonly Color AlliesColor = Color.Blue;
    public static readonly Color EnemyColor = Color.Red;
    public static readonly Color AlliesMaskColor = Color.Green;
    public static readonly Color EnemyMaskColor = Color.Yellow;
    public static readonly Color AuthoredColor = Color.Gray;
    public static readonly Color TargetColor = Color.White;
    public static readonly Color BackColor = new(0.1f, 0.1f, 0.1f, 1f);

    private readonly Action<Character>? _author;
    private SceneNode _marker = null!;

    public UnitScene(Action<Character>? author = null, Action<Pooling>? authorPool = null)
    {
        _author = author;
        Asset = BuildAsset();
        PlayerDataAsset.Reset(Asset);
        World.RegisterScene("Units", scene => Build(scene, authorPool));
        Scene = World.LoadSceneNow("Units");
        GManager.instance = Manager;
    }

    public World World { get; } = new(new MemoryPreferences());

    public Scene Scene { get; }

    public SPlayerData Asset { get; }

    public GManager Manager { get; private set; } = null!;

    public CharacterManager Crowd { get; private set; } = null!;

    public EnemyBase EnemyBase { get; private set; } = null!;

    public Base PlayerBase { get; private set; } = null!;

    public SceneNode Cannon { get; private set; } = null!;

    public Pooling[] UnitPools { get; private set; } = [];

    public Pooling AlliesBlood { get; private set; } = null!;

    public Pooling EnemyBlood { get; private set; } = null!;

    /// <summary>The template material of each slot, shared until a unit makes its own copies.</summary>
    public Material[] TemplateMaterials { get; private set; } = [];

    public float TimeScale
    {
        get => World.Time.TimeScale;
        set => World.Time.TimeScale = value;
    }

    public double RealTime => World.Time.UnscaledTime;

    /// <summary>An ally fired by the cannon: it runs out before it heads anywhere.</summary>
    public Character FireAlly(int level = 0) => Take(level).Setup(level, Cannon, false, null);

    /// <summary>An ally placed at <paramref name="at"/> as a gate's copy: it heads for the enemy base at once.</summary>
    public Character Ally(Vector3 at, int level = 0, CharacterEvent? gate = null) =>
        Take(level).Setup(level, MarkerAt(at), false, gate ?? Gate());

    /// <summary>An enemy placed at <paramref name="at"/>: it heads for the player base at once.</summary>
    public Character Enemy(Vector3 at, int level = 0) => Take(level).Setup(level, MarkerAt(at), true, null);

    public Character Take(int level) => UnitPools[level].GetPoolingObject<Character>();

    /// <summary>A gate of the field, switched off so only its effect on units takes part.</summary>
    public CharacterEvent Gate(CharacterEventType type = CharacterEventType.Multiply, int num = 2)
    {
        var obj = Scene.CreateObject("gate");
        var gate = obj.AddComponent<CharacterEvent>();
        gate.Enabled = false;
        gate.eventType = type;
        gate.num = num;
        return gate;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(Dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepReal(double seconds)
    {
        double end = RealTime + seconds - 1e-9;
        while (RealTime < end)
            World.Step(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the real time at which it first held.</summary>
    public double StepUntil(Func<bool> done, double maxSeconds = 10)
    {
        double end = RealTime + maxSeconds;
        while (!done())
        {
            if (RealTime > end)
                throw new TimeoutException($"Condition not met within {maxSeconds} s.");
            World.Step(Dt);
        }
        return RealTime;
    }

    public void Dispose()
    {
        GameStatics.Clear();
        // Every callback runs inside the engine's guard, so a fault would otherwise only be logged.
        var log = World.Log;
        if (log.ErrorCount + log.WarningCount > 0)
            throw new InvalidOperationException("The unit scene logged problems:\n" + string.Join("\n", log.Entries.Select(Log.Format)));
    }

    private SceneNode MarkerAt(Vector3 at)
    {
        _marker.Position = at;
        return _marker;
    }

    private static SPlayerData BuildAsset() => new()
    {
        enemy = EnemyColor,
        allies = AlliesColor,
        enemyMask = EnemyMaskColor,
        alliesMask = AlliesMaskColor,
        playerRunSpeed = 8f,
        enemySpeedScale = 0.5f,
        initMoney = 100,
        characterData =
        [
            new SPlayerLevelData { scale = 1f, hp = 10, damage = 3, speed = 4f, money = 5 },
            new SPlayerLevelData { scale = 1.5f, hp = 20, damage = 5, speed = 4f, money = 7 },
            new SPlayerLevelData { scale = 2f, hp = 30, damage = 7, speed = 3f, money = 9 },
        ],
        levelData = [new SLevelData { enemyBaseHP = 1000, playerBaseHP = 1000 }],
    };

    private void Build(Scene scene, Action<Pooling>? authorPool)
    {
        var playerBase = scene.CreateObject("PlayerBase");
        playerBase.Node.Position = PlayerBasePos;
        PlayerBase = playerBase.AddComponent<Base>();
        PlayerBase.hp = 1000;
        PlayerBase.Enabled = false;

        var enemyBase = scene.CreateObject("EnemyBase");
        enemyBase.Node.Position = EnemyBasePos;
        EnemyBase = enemyBase.AddComponent<EnemyBase>();
        EnemyBase.hpText = enemyBase.CreateChild("hp").AddComponent<WorldText>();
        EnemyBase.hp = 1000;
        EnemyBase.Enabled = false;

        var canons = scene.CreateObject("CanonManager").AddComponent<CanonManager>();
        canons.playerBase = playerBase.Node;
        canons.Enabled = false;

        var cannon = scene.CreateObject("Canon");
        cannon.Node.Position = CannonPos;
        Cannon = cannon.Node;
        _marker = scene.CreateObject("SpawnPoint").Node;

        Crowd = scene.CreateObject("CharacterManager").AddComponent<CharacterManager>();
        Crowd.Enabled = false;

        TemplateMaterials =
        [
            NewMaterial("base"),
            NewMaterial("skin"),
            NewMaterial("mask"),
        ];

        var pools = scene.CreateObject("Pools");
        UnitPools = new Pooling[Asset.characterData.Length];
        for (int level = 0; level < UnitPools.Length; level++)
        {
            UnitPools[level] = Templates.Pool(pools, UnitTemplate(level), $"units{level}");
            authorPool?.Invoke(UnitPools[level]);
        }
        AlliesBlood = Templates.Pool(pools, Templates.Effect("alliesBlood"), "alliesBlood");
        EnemyBlood = Templates.Pool(pools, Templates.Effect("enemyBlood"), "enemyBlood");

        Manager = scene.CreateObject("GManager").AddComponent<GManager>();
        Manager.datas.playerData = Asset;
        Manager.texts.moneyText = scene.CreateObject("money").AddComponent<Volley.Engine.UI.UIText>();
        Manager.poolings = new Poolings
        {
            normarCharacterPooling = UnitPools,
            highCharacterPooling = UnitPools,
            alliesBloodPooling = AlliesBlood,
            enemyBloodPooling = EnemyBlood,
        };
    }

    private static Material NewMaterial(string name)
    {
        var m = new Material(name) { MainColor = AuthoredColor };
        m.SetColor(MaterialProperties.MaskColor, AuthoredColor);
        m.SetColor(MaterialProperties.Emission, BackColor);
        return m;
    }

    private SceneObject UnitTemplate(int level)
    {
        var unit = Templates.Unit($"unit{level}-", TemplateMaterials, AttackClipLength, runClip: 0.6f);
        var obj = unit.SceneObject;

        unit.runDuration = 0.5f;
        unit.attackDelayOff2 = 0.3f;
        unit.attackDis = 0.4f;
        unit.attackBaseDis = 1f;
        unit.rotateLerp = 1f;
        unit.particleOffset = new Vector3(0f, 0.5f, 0f);
        unit.targetColor = TargetColor;
        unit.backBolor = BackColor;
        unit.colorDuration = 0.1f;
        unit.enemyAttackDelay = 0.5f;
        unit.partInit = 1f;
        unit.partScale = 0.5f;
        unit.eventDelay = 0.3f;
        unit.damageMask = false;
        _author?.Invoke(unit);
        return obj;
    }
}

internal static class UnitSceneExtensions
{
    /// <summary><see cref="Character.Set"/>, returning the unit.</summary>
    public static Character Setup(this Character unit, int level, SceneNode tr, bool isEnemy, CharacterEvent? ev)
    {
        unit.Set(level, tr, isEnemy, ev);
        return unit;
    }
}
