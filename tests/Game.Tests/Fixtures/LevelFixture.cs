using System.Reflection;
using GM.PlayerDataSaver;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Engine.UI;
using Volley.Game.Scenes;
using Volley.Sim;

namespace Volley.Game.Tests.Fixtures;

/// <summary>
/// A world set up the way the headless tool sets it up (memory preferences, memory analytics, the
/// authored scenes registered), plus an empty scene to unload the level into. The data asset is a
/// fresh copy of the shipped one (the tuning panel edits the installed asset in place), which a
/// test may change before <see cref="Load"/>. <see cref="Dispose"/> puts every static back.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string EmptyScene = "Empty";

    private readonly IPreferences _previousStore = PlayerData.Store;

    public LevelFixture()
    {
        Log = new Log();
        World = new World(Preferences, Log) { Analytics = new MemoryAnalytics(Log) };
        Levels.Register(World);
        World.RegisterScene(EmptyScene, _ => { });
        Asset = ShippedAsset();
        LiveArrays = JobStats.LiveArrays;
        LiveNodeLists = JobStats.LiveNodeLists;
    }

    public MemoryPreferences Preferences { get; } = new();

    public Log Log { get; }

    public World World { get; }

    /// <summary>The asset installed as the shared one by <see cref="Load"/> and by <see cref="Install"/>.</summary>
    public SPlayerData Asset { get; }

    /// <summary>Job arrays and node lists alive when the fixture was made.</summary>
    public int LiveArrays { get; }

    public int LiveNodeLists { get; }

    public int StoredLevel => Preferences.GetInt(GManager.LevelKey, 0);

    /// <summary>A new copy of the shipped data asset.</summary>
    public static SPlayerData ShippedAsset() => PlayerDataAsset.Load(PlayerDataAsset.DefaultPath);

    public void Install() => PlayerDataAsset.Reset(Asset);

    /// <summary>Installs the asset and loads the scene "Level" (built and live, no frame run yet).</summary>
    public Scene Load()
    {
        Install();
        return World.LoadSceneNow(Levels.Level);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(LevelRunner.FrameSeconds);
    }

    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / LevelRunner.FrameSeconds));

    /// <summary>Steps until <paramref name="done"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / LevelRunner.FrameSeconds);
        for (int i = 0; i < frames && !done(); i++)
            World.Step(LevelRunner.FrameSeconds);
        return done();
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of <paramref name="target"/> through the input
    /// state, one frame each. First makes sure the press would reach <paramref name="target"/>, so a
    /// covered or hidden control fails with a message instead of being tapped through.
    /// </summary>
    public void Tap(UIGraphic target)
    {
        var at = target.Rect!.GetScreenRect().Center;
        var receiver = World.Input.FindReceiver(at, out _);
        Assert.True(ReferenceEquals(receiver, target.SceneObject),
            $"a tap at {at} on '{target.SceneObject.Name}' would go to '{receiver?.Name ?? "nothing"}'");
        var input = World.Input.State;
        input.PointerDown(at);
        Step();
        input.PointerUp(at);
        Step();
    }

    public IReadOnlyList<string> Errors() =>
        Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(Log.Format).ToList();

    /// <summary>
    /// Every public field of a game component in <paramref name="scene"/> and in the templates of
    /// its pools that is declared not-null yet holds null (or an array holding a null), as
    /// "object path: Type.field"; the field groups of the game manager (pools, screens, texts, ...)
    /// are looked into the same way. <paramref name="selfFilled"/> names fields a component fills
    /// itself (when it is created or set up), which nobody authors.
    /// </summary>
    public static List<string> MissingReferences(Scene scene, IReadOnlySet<(Type, string)> selfFilled)
    {
        var missing = new List<string>();
        var nullability = new NullabilityInfoContext();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var obj in scene.Objects)
            CheckObject(obj, missing, nullability, seen, selfFilled);
        foreach (var pool in scene.FindComponents<Pooling>(includeInactive: true))
        {
            if (pool.template != null)
                CheckTree(pool.template, missing, nullability, seen, selfFilled);
        }
        return missing;
    }

    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var node = obj.Node; node != null; node = node.Parent)
            names.Add(node.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names) + (obj.IsTemplate ? " (template)" : string.Empty);
    }

    public void Dispose()
    {
        PlayerData.Store = _previousStore;
        GameStatics.Clear();
    }

    private static readonly Assembly s_game = typeof(GManager).Assembly;

    private static void CheckTree(SceneObject obj, List<string> missing, NullabilityInfoContext nullability, HashSet<object> seen, IReadOnlySet<(Type, string)> selfFilled)
    {
        CheckObject(obj, missing, nullability, seen, selfFilled);
        for (int i = 0; i < obj.Node.ChildCount; i++)
            CheckTree(obj.Node.GetChild(i).SceneObject, missing, nullability, seen, selfFilled);
    }

    private static void CheckObject(SceneObject obj, List<string> missing, NullabilityInfoContext nullability, HashSet<object> seen, IReadOnlySet<(Type, string)> selfFilled)
    {
        foreach (var component in obj.Components)
        {
            if (component.GetType().Assembly == s_game && seen.Add(component))
                CheckFields(component, $"{PathOf(obj)}: {component.GetType().Name}", missing, nullability, seen, selfFilled);
        }
    }

    private static void CheckFields(object owner, string where, List<string> missing, NullabilityInfoContext nullability, HashSet<object> seen, IReadOnlySet<(Type, string)> selfFilled)
    {
        foreach (var field in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = field.FieldType;
            if (type.IsValueType || nullability.Create(field).WriteState == NullabilityState.Nullable || selfFilled.Contains((field.DeclaringType!, field.Name)))
                continue;
            var value = field.GetValue(owner);
            string name = $"{where}.{field.Name}";
            if (value == null)
            {
                missing.Add(name);
                continue;
            }
            if (value is Array array && !type.GetElementType()!.IsValueType)
            {
                if (array.Length == 0)
                    missing.Add(name + " (empty)");
                for (int i = 0; i < array.Length; i++)
                {
                    if (array.GetValue(i) == null)
                        missing.Add($"{name}[{i}]");
                }
            }
            else if (type.IsClass && type.Assembly == s_game && !typeof(Component).IsAssignableFrom(type) && seen.Add(value))
            {
                CheckFields(value, name, missing, nullability, seen, selfFilled);
            }
        }
    }
}
