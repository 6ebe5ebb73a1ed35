using System.Globalization;
using GameManagerData;
using Volley.Engine.Diagnostics;
using Volley.Engine.UI;

namespace Volley.Game.Tests;

/// <summary>
/// A live scene with a tuning panel over a small data asset, after the panel's first frame. The
/// asset is installed as the shared one and handed to the panel through a bare game manager; both
/// are reset on dispose. Runs in en-US unless another culture is named.
/// </summary>
internal sealed class TuningScene : IDisposable
{
    private readonly CultureScope _culture;

    /// <param name="useLayout">Build the panel with <see cref="TuningPanelLayout"/> instead of the bare row layout.</param>
    /// <param name="beforeFirstFrame">Runs after the panel is built and before its first frame.</param>
    public TuningScene(string culture = "en-US", bool useLayout = false, Action<TuningScene>? beforeFirstFrame = null)
    {
        _culture = new CultureScope(culture);
        Asset = CreateAsset();
        PlayerDataAsset.Reset(Asset);
        GManager.instance = new GManager { datas = new Datas { playerData = Asset } };
        Changer = useLayout ? TuningPanelLayout.Build(Scene.Scene) : BuildBareLayout(Scene.Scene);
        beforeFirstFrame?.Invoke(this);
        Scene.Step();
    }

    public TestScene Scene { get; } = new();

    public SPlayerData Asset { get; }

    public DataChanger Changer { get; }

    public Log Log => Scene.World.Log;

    public InputField Field(int row) => Changer.tr.GetChild(row).GetChild(1).SceneObject.GetComponent<InputField>()!;

    public InputField WaveField => Changer.tr.GetChild(Changer.tr.ChildCount - 1).SceneObject.GetComponent<InputField>()!;

    public IEnumerable<LogEntry> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning);

    public void Dispose()
    {
        GManager.instance = null!;
        PlayerDataAsset.Reset();
        _culture.Dispose();
    }

    /// <summary>Every value different, so a handler writing the wrong slot shows.</summary>
    public static SPlayerData CreateAsset()
    {
        var asset = new SPlayerData
        {
            initMoney = 100,
            canonShootSpeed = 1.25f,
            playerRunSpeed = 2f,
            enemySpeedScale = 0.75f,
            events = [.. Enumerable.Range(0, 4).Select(g => new EventData { eventType = g % 2, value = 10 + g })],
            characterData =
            [
                .. Enumerable.Range(0, 6).Select(u => new SPlayerLevelData
                {
                    scale = 1.5f + u, hp = 200 + u, damage = 30 + u, speed = 4.5f + u, money = 50 + u,
                }),
            ],
            levelData =
            [
                new SLevelData { enemyBaseHP = 500, playerBaseHP = 400, spawnEnemies = Waves("0 5 1.5|1 3 2|2 1 0") },
                new SLevelData { enemyBaseHP = 600, playerBaseHP = 450, spawnEnemies = Waves("5 9 9") },
            ],
        };
        return asset;
    }

    /// <summary>Waves from "level number delay" groups separated by '|', numbers in invariant form.</summary>
    public static List<SpawnEnemy> Waves(string encoded) =>
    [
        .. encoded.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Split(' ')).Select(f => new SpawnEnemy
        {
            level = int.Parse(f[0], CultureInfo.InvariantCulture),
            number = int.Parse(f[1], CultureInfo.InvariantCulture),
            nextDelay = float.Parse(f[2], CultureInfo.InvariantCulture),
        }),
    ];

    public static string Encode(IEnumerable<SpawnEnemy> waves) =>
        string.Join('|', waves.Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.level} {w.number} {w.nextDelay}")));

    /// <summary>Exactly what the panel requires: 42 rows with a field on their second child, then the wave field.</summary>
    private static DataChanger BuildBareLayout(Scene scene)
    {
        var panel = scene.CreateObject("Panel");
        var root = scene.CreateObject("Rows", panel.Node);
        for (int i = 0; i < 42; i++)
        {
            var row = scene.CreateObject($"Row {i}", root.Node);
            scene.CreateObject("Label", row.Node);
            scene.CreateObject("Field", row.Node).AddComponent<InputField>();
        }
        scene.CreateObject("Waves", root.Node).AddComponent<InputField>();
        var changer = panel.AddComponent<DataChanger>();
        changer.tr = root.Node;
        return changer;
    }
}

/// <summary>Sets the current culture for a test and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose() => CultureInfo.CurrentCulture = _saved;
}
