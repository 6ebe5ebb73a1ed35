using Volley.Game.Bots;

namespace Volley.Sim;

/// <summary>
/// Figures of the game's state that the level runner reports at the end of a level: a hash of the
/// state of play, to compare two runs with the same seed, and the number of pooled objects.
/// Reads only public state of the level's managers and of the given scene. Main thread only.
/// </summary>
public static class LevelState
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>Positions are hashed in hundredths of a unit, so float noise below that does not show.</summary>
    private const float PositionGrid = 100f;

    /// <summary>
    /// A 64-bit FNV-1a hash of the state of play in <paramref name="scene"/>: the game manager's
    /// state, level and money, both bases' hit points, every unit (side, level, hit points,
    /// position rounded to hundredths) in the unit manager's list order, and the level of the
    /// cannon on each slot. Managers that are missing or belong to another scene are hashed as
    /// absent. The same for the same state on any machine and in any process.
    /// </summary>
    public static ulong Hash(Scene? scene)
    {
        ulong h = FnvOffset;
        var manager = Own(GManager.instance, scene);
        h = Mix(h, manager == null ? -1 : (int)GManager.gState);
        h = Mix(h, manager?.level ?? -1);
        h = Mix(h, manager?.datas.money ?? -1);
        h = Mix(h, Own(Base.instance, scene)?.hp ?? -1);
        h = Mix(h, Own(EnemyBase.instance, scene)?.hp ?? -1);

        var units = Own(CharacterManager.instance, scene);
        h = MixUnits(h, units?.allies);
        h = MixUnits(h, units?.enemys);

        var board = Own(CanonManager.instance, scene);
        var slots = board?.targets ?? [];
        h = Mix(h, slots.Length);
        foreach (var slot in slots)
            h = Mix(h, BoardMoves.CanonOn(slot)?.level ?? -1);
        return h;
    }

    /// <summary>The hash as the runner prints it: 16 lower-case hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Objects held by every pool of <paramref name="scene"/>, active or not.</summary>
    public static int PoolObjects(Scene? scene)
    {
        if (scene == null)
            return 0;
        int count = 0;
        foreach (var pool in scene.FindComponents<Pooling>(includeInactive: true))
            count += pool.pool.Count;
        return count;
    }

    private static ulong MixUnits(ulong h, List<Character>? units)
    {
        h = Mix(h, units?.Count ?? -1);
        if (units == null)
            return h;
        foreach (var unit in units)
        {
            if (unit == null)
            {
                h = Mix(h, int.MinValue);
                continue;
            }
            h = Mix(h, unit.isEnemy ? 1 : 0);
            h = Mix(h, unit.level);
            h = Mix(h, unit.hp);
            var p = unit.Node.Position;
            h = Mix(h, Grid(p.X));
            h = Mix(h, Grid(p.Y));
            h = Mix(h, Grid(p.Z));
        }
        return h;
    }

    private static int Grid(float v) =>
        float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * PositionGrid), int.MinValue / 2, int.MaxValue / 2) : int.MaxValue;

    private static T? Own<T>(T? component, Scene? scene) where T : Component =>
        component != null && scene != null && component.SceneObject.Scene == scene ? component : null;

    private static ulong Mix(ulong h, int value)
    {
        uint v = unchecked((uint)value);
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= FnvPrime;
        }
        return h;
    }
}
