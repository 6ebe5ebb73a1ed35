namespace Volley.Game.Bots;

/// <summary>
/// A player that plays by itself: while the level is being played it looks at the board every
/// <see cref="minThink"/> to <see cref="maxThink"/> seconds of game time and then does one thing:
/// carries a cannon onto an equal one to merge them (the lowest such pair, below the top level),
/// else buys a cannon when the money reaches the price and a slot is free, else waits. A carry
/// takes <see cref="carrySeconds"/>: the cannon is picked up (it stops firing), moved over the
/// board and dropped the way the board input drops it. All choices come from a random source
/// seeded with <see cref="seed"/>, so a run can be repeated.
/// <para>
/// <see cref="skill"/> runs from 0 to 1: it is the chance that a merge the player sees is made, the
/// chance that a merge is made with care (the cannon farthest from the lane's middle carried onto
/// the one nearest it, <see cref="BoardMoves.TryFindCentredMerge"/>, so the stronger cannon stands
/// where the enemies come; else the first pair in board order), and a buy is made with the chance
/// 0.25 + 0.75 × skill; the time between two looks is stretched by 2.5 − 2 × skill (half the drawn
/// time at skill 1, two and a half times it at skill 0): a strong player acts at once, a weak one
/// hesitates, wastes time and slots.
/// </para>
/// Main thread only; allocates nothing per frame.
/// </summary>
public sealed class ScriptedPlayer : Component
{
    public int seed;

    /// <summary>0: buys rarely, never merges; 1: buys and merges whenever it can.</summary>
    public float skill = 1f;

    public float minThink = 0.4f;

    public float maxThink = 0.8f;

    /// <summary>Seconds of game time a cannon is carried before it is dropped.</summary>
    public float carrySeconds = 0.3f;

    /// <summary>Number of cannon levels; 0 or less takes the number of unit levels of the data asset.</summary>
    public int maxLevel;

    private Random _random = null!;
    private float _wait;
    private Canon? _held;
    private Canon? _target;
    private SceneNode? _slot;
    private Vector3 _from;
    private float _carried;

    /// <summary>Merges made so far.</summary>
    public int Merges { get; private set; }

    /// <summary>Buy actions made so far (each one paid for, since the player checks first).</summary>
    public int Buys { get; private set; }

    protected override void Start()
    {
        _random = new Random(seed);
        _wait = NextThink();
    }

    protected override void Update()
    {
        if (_held != null)
        {
            Carry();
            return;
        }
        if (GManager.gState != GState.Playing)
            return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f)
            return;
        _wait = NextThink();
        Decide();
    }

    /// <summary>
    /// The wait until the next look at the board: a draw between <see cref="minThink"/> and
    /// <see cref="maxThink"/>, stretched by <see cref="ThinkScale"/> of the skill.
    /// </summary>
    private float NextThink() =>
        ThinkScale(skill) * (minThink + (float)_random.NextDouble() * MathF.Max(0f, maxThink - minThink));

    /// <summary>How much longer than the drawn think time the player waits: 0.5 at skill 1, 2.5 at skill 0.</summary>
    public static float ThinkScale(float skill) => 2.5f - 2f * Math.Clamp(skill, 0f, 1f);

    private void Decide()
    {
        var board = CanonManager.instance;
        var game = GManager.instance;
        if (board == null || game == null)
            return;
        var slots = board.targets;
        float s = Math.Clamp(skill, 0f, 1f);
        int top = TopLevelCount(game);
        if (BoardMoves.TryFindMerge(slots, top, out var held, out var target) && _random.NextDouble() < s)
        {
            if (_random.NextDouble() < s)
                BoardMoves.Centre(slots, ref held, ref target);
            PickUp(held, target);
            return;
        }
        var data = game.datas.playerData;
        if (game.datas.money >= data.canonPrice && BoardMoves.HasFreeSlot(slots) && _random.NextDouble() < 0.25 + 0.75 * s)
        {
            board.Spawn();
            Buys++;
        }
    }

    private int TopLevelCount(GManager game) => maxLevel > 0 ? maxLevel : game.datas.playerData.characterData.Length;

    private void PickUp(Canon held, Canon target)
    {
        _held = held;
        _target = target;
        _slot = target.Node.Parent;
        _from = held.Node.Position;
        _carried = 0f;
        held.selected = true;
        held.PickUp();
    }

    private void Carry()
    {
        var held = _held!;
        _carried += Time.DeltaTime;
        float t = carrySeconds > 0f ? Math.Clamp(_carried / carrySeconds, 0f, 1f) : 1f;
        var target = _target!;
        held.Node.Position = Vector3.Lerp(_from, target.Node.Position, t);
        if (t < 1f)
            return;
        _held = null;
        _target = null;
        var slot = _slot;
        _slot = null;
        // The target may have gone meanwhile (merged away by someone else): then the cannon goes back.
        bool merged = slot != null && BoardMoves.CanonOn(slot) == target && target.SceneObject.ActiveInScene
            && BoardMoves.Merge(held, target, slot, TopLevelCount(GManager.instance));
        if (merged)
            Merges++;
        else
            held.Node.Position = _from;
        held.GoBack();
        held.selected = false;
    }
}
