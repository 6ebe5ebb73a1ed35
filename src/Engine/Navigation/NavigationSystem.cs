using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Navigation;

/// <summary>
/// Moves the world's <see cref="NavAgent"/>s once per frame, in the navigation phase, over a flat
/// walkable area on the ground plane: <see cref="Bounds"/> (unbounded when not set), set by the
/// scene's code and cleared when the scene is unloaded. There is no path finding: an agent walks
/// straight toward its destination and slides along the edges of the area.
/// <para>Each step, for every enabled agent in registration order: an agent that is stopped, has
/// no destination, or is within its stopping distance stands still; any other walks
/// <c>Speed × deltaTime</c> toward its destination (never past it). Walking agents are then pushed
/// apart from neighbours nearer than the sum of their radii (half the overlap each between two
/// walking agents, all of it against one that stands), by at most
/// <c>(Speed + SeparationSpeed) × deltaTime</c>, using the positions after walking, so a step
/// does not depend on the order agents are visited in. Finally every position is brought back
/// into the walkable area, so no push carries an agent out of it, and walking agents turn about
/// the vertical axis toward the way they moved. Neighbours are found through a uniform grid
/// rebuilt every step; nothing is random and a step allocates nothing once the collections have
/// grown to the crowd's size. Main thread only.</para>
/// <para>Cost: an agent reads the grid cells around it, and at most <see cref="MaxCandidates"/>
/// of the agents in them: when more stand there (a pile of a whole wave on one spot), it reads a
/// window of that many around its own place in the cells' order, so a step stays linear in the
/// number of agents however they are packed. Below the bound every neighbour is read.</para>
/// <para>Threads: the per-agent work of a step (walking, the grid's cells, pushing apart, placing
/// and turning the nodes) runs on the world's job scheduler, each agent writing only its own
/// slots and its own node, so a step comes out the same to the last bit for any number of
/// threads. Agents whose nodes lie under other agents' nodes, or share one, are placed on the main
/// thread in registration order, since there the order of the writes matters.</para>
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<NavAgent?> _agents = new();
    private int _holes;
    private long _nextOrder;

    private Vector2[] _start = [];
    private Vector2[] _next = [];
    private Vector2[] _push = [];
    private Vector2[] _delta = [];
    private Vector2[] _dir = [];
    // How far a walking agent may be pushed in this step, all rounds together.
    private float[] _limit = [];
    private float[] _radius = [];
    private byte[] _state = [];
    private Vector2[] _moved = [];
    private byte[] _turn = [];
    private Vector3[] _euler = [];
    private Quaternion[] _rotation = [];
    private int[] _bucketStart = [];
    private int[] _entries = [];
    private int[] _bucketOf = [];
    // Where each agent's own entry sits in _entries.
    private int[] _entryOf = [];
    // Most neighbour candidates each agent read in one round of the last step.
    private int[] _read = [];
    // The round's agents in bucket order, so a bucket's neighbours are read as consecutive lanes;
    // padded by one vector so a bucket's last lanes may read past its end.
    private float[] _ex = [];
    private float[] _ez = [];
    private float[] _er = [];
    private float[] _edx = [];
    private float[] _edz = [];
    private float[] _ewalk = [];
    private int[] _eidx = [];
    private int _bucketMask;
    // Agents taking part in this step (enabled).
    private int _present;
    // Agents in the grid this round.
    private int _entryCount;
    private bool _anyPush;
    // The game time of the step being made, read by its jobs.
    private float _dt;

    // Index: 4 if the neighbour walks, + 2 if it walks ahead, + 1 if this agent walks ahead of it.
    private static ReadOnlySpan<float> ShareTable => [1f, 1f, 1f, 1f, 0.5f, 0f, 1f, 0.5f];

    // Agents one thread takes at a time in a round of pushing apart.
    private const int PushBatch = 32;

    // Agents one thread takes at a time in the walk and the finish: a few batches per thread, and
    // no fewer than a push batch, so a large crowd is not claimed 32 at a time by every thread.
    private int AgentBatch(int n) => _world.Jobs.BatchSize(n, PushBatch);

    /// <summary>
    /// Most neighbour candidates one agent reads in a round of pushing apart. Above what a crowd of
    /// two thousand on the move packs into the 3 × 3 cells around an agent (at most about 350 in
    /// the level's own lane), so ordinary crowds are pushed exactly; it keeps a pile of thousands
    /// on one spot (a whole wave placed at one point, or ten thousand kept in one lane) from
    /// costing every pair of the pile, so the step grows with the agents rather than with their
    /// square. At 512 a crowd of ten thousand read 446 a round on average, and pushing apart alone
    /// took half its step.
    /// </summary>
    internal const int MaxCandidates = 384;

    private float _cellSize;

    private const byte Absent = 0;
    private const byte Standing = 1;
    private const byte Walking = 2;
    // Left by the walk's job to the main thread; never seen after the walk.
    private const byte Later = 3;

    internal NavigationSystem(World world)
    {
        _world = world;
    }

    public FramePhase Phase => FramePhase.Navigation;

    /// <summary>The walkable rectangle; null leaves the ground unbounded.</summary>
    public GroundRect? Bounds { get; set; }

    /// <summary>Extra speed, in world units per second, with which neighbours are pushed apart; default 2.</summary>
    public float SeparationSpeed { get; set; } = 2f;

    /// <summary>Rounds of pushing apart per step; more rounds keep dense crowds better spaced. Default 3.</summary>
    public int SeparationRounds { get; set; } = 3;

    /// <summary>Agents taking part (active in the scene; enabled or not).</summary>
    internal int AgentCount => _agents.Count - _holes;

    /// <summary>Moves the agents by one frame of game time.</summary>
    public void Step()
    {
        Compact();
        int n = _agents.Count;
        if (n == 0)
            return;
        float dt = _world.Time.DeltaTime;
        if (!(dt > 0f))
        {
            for (int i = 0; i < n; i++)
                _agents[i]!.Velocity = Vector3.Zero;
            return;
        }
        EnsureCapacity(n);
        _dt = dt;
        _movePending = false;
        _timer = _world.PhaseTimes;
        _since = _timer != null ? PhaseTimes.Now() : 0;
        float maxRadius = Walk(n);
        _timer?.Add("navigation.walk", ref _since);
        if (maxRadius > 0f)
            Separate(n, maxRadius);
        Apply(n);
        _timer = null;
    }

    // The frame's timer while a step runs, and the time its last marked part ended.
    private PhaseTimes? _timer;
    private long _since;

    void IFrameSystem.SceneUnloaded(Scene scene)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a != null && ReferenceEquals(a.SceneObject.Scene, scene))
                Unregister(a);
        }
        Compact();
        Bounds = null;
    }

    internal void Register(NavAgent agent)
    {
        if (IsRegistered(agent))
            return;
        agent.Registry = this;
        agent.RegistryIndex = _agents.Count;
        agent.RegistrationOrder = ++_nextOrder;
        _agents.Add(agent);
        agent.Node.RegisteredAgents++;
    }

    internal void Unregister(NavAgent agent)
    {
        if (!IsRegistered(agent))
            return;
        // A hole keeps the order of the others; the next step closes it.
        _agents[agent.RegistryIndex] = null;
        _holes++;
        agent.Node.RegisteredAgents--;
        agent.Registry = null;
        agent.RegistryIndex = -1;
    }

    private bool IsRegistered(NavAgent agent) =>
        agent.Registry == this && (uint)agent.RegistryIndex < (uint)_agents.Count
        && ReferenceEquals(_agents[agent.RegistryIndex], agent);

    private void Compact()
    {
        if (_holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < _agents.Count; r++)
        {
            var a = _agents[r];
            if (a == null)
                continue;
            a.RegistryIndex = w;
            _agents[w++] = a;
        }
        _agents.RemoveRange(w, _agents.Count - w);
        _holes = 0;
    }

    /// <summary>Where each agent would be after walking; returns the largest radius.</summary>
    private float Walk(int n)
    {
        // Each agent reads its own node and writes its own slots. An agent whose node lies under
        // another agent's node, or shares it, or whose ancestors must first be brought up to date,
        // is left to this thread (Later), and so are the writes of the step when there is any
        // agent of the first two kinds.
        var job = new WalkJob(this);
        _world.Jobs.RunRange(ref job, n, AgentBatch(n));
        _timer?.Add("navigation.walkJob", ref _since);
        bool disjoint = true;
        // The few agents left to this thread, in registration order; the job's agents are skipped
        // by a scan, since there are nearly always none.
        var state = _state.AsSpan(0, n);
        for (int i = state.IndexOf(Later); i >= 0; i = Marks.NextIndexOf(state, Later, i))
        {
            var node = _agents[i]!.Node;
            disjoint &= !Overlaps(node);
            node.PrepareAncestors();
            WalkOne(i, onMainThread: true);
        }
        _present = n - state.Count(Absent);
        _parallelWrites = disjoint;
        return LargestRadius(n);
    }

    // The largest of the first n radii: an absent agent's is 0 and every other one is finite and
    // not negative, so the order they are taken in does not matter.
    private float LargestRadius(int n)
    {
        var radius = _radius.AsSpan(0, n);
        int i = 0;
        float largest = 0f;
        if (Vector256.IsHardwareAccelerated && n >= Vector256<float>.Count)
        {
            var max = Vector256<float>.Zero;
            ref float r = ref MemoryMarshal.GetReference(radius);
            for (; i <= n - Vector256<float>.Count; i += Vector256<float>.Count)
                max = Vector256.Max(max, Vector256.LoadUnsafe(ref r, (nuint)i));
            for (int lane = 0; lane < Vector256<float>.Count; lane++)
                largest = MathF.Max(largest, max.GetElement(lane));
        }
        for (; i < n; i++)
            largest = MathF.Max(largest, radius[i]);
        return largest;
    }

    /// <summary>Whether another agent's node is this one or lies above it in the tree.</summary>
    private static bool Overlaps(SceneNode node) => node.SharesOrLiesUnder(SceneNode.Registrations.Agents);

    private void WalkOne(int i, bool onMainThread)
    {
        var a = _agents[i]!;
        _read[i] = 0;
        if (!a.Enabled)
        {
            _state[i] = Absent;
            _radius[i] = 0f;
            a.Velocity = Vector3.Zero;
            return;
        }
        var node = a.Node;
        if (!onMainThread && (Overlaps(node) || !node.AncestorsReady))
        {
            _state[i] = Later;
            return;
        }
        var p3 = node.Position;
        var p = new Vector2(p3.X, p3.Z);
        var s = node.LossyScale;
        float r = MathF.Abs(a.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        _radius[i] = float.IsFinite(r) ? r : 0f;
        _start[i] = p;
        _next[i] = p;
        _push[i] = Vector2.Zero;
        _state[i] = Standing;
        if (!a.HasDestination)
        {
            a.RemainingDistance = 0f;
            return;
        }
        var target = Walkable(new Vector2(a.Destination.X, a.Destination.Z));
        var to = target - p;
        float dist = to.Length();
        a.RemainingDistance = dist;
        if (a.IsStopped || !(dist > a.StoppingDistance) || dist < 1e-6f)
            return;
        _state[i] = Walking;
        _dir[i] = to / dist;
        // The pushes of all rounds together stay within the agent's push speed.
        _limit[i] = (MathF.Max(0f, a.Speed) + MathF.Max(0f, SeparationSpeed)) * _dt;
        float step = a.Speed * _dt;
        if (!(step > 0f))
            return;
        _next[i] = step >= dist ? target : p + to * (step / dist);
    }

    private readonly struct WalkJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.WalkOne(index, onMainThread: false);
    }

    // Whether the pushes of the last round are still to be taken: the job that next visits every
    // agent (the next round's grid, or the finish) takes them, which saves a pass of its own.
    private bool _movePending;

    // Takes the push of agent i's round.
    private void MoveOne(int i)
    {
        if (_state[i] == Walking && _delta[i] != Vector2.Zero)
        {
            _next[i] = Walkable(_next[i] + _delta[i]);
            _delta[i] = Vector2.Zero;
        }
    }

    // Whether this step's agents may be placed from several threads: no agent's node is another's or lies under it.
    private bool _parallelWrites;

    private void Separate(int n, float maxRadius)
    {
        for (int round = 0; round < SeparationRounds; round++)
        {
            BuildGrid(n, 2f * maxRadius);
            _movePending = false;
            _timer?.Add("navigation.grid", ref _since);
            // Every agent's push reads only the positions of the round, so agents are visited in parallel.
            _anyPush = false;
            if (Vectorised)
            {
                // Agents are taken in the grid's order, so those of one cell, which read the same
                // neighbours, run side by side.
                var groups = new PushGroupJob(this);
                _world.Jobs.RunRange(ref groups, (_entryCount + Interleaved - 1) / Interleaved, PushBatch / Interleaved);
            }
            else
            {
                var job = new PushJob(this);
                _world.Jobs.RunRange(ref job, n, PushBatch);
            }
            _timer?.Add("navigation.push", ref _since);
            if (!_anyPush)
                return;
            // Taken after every agent has been visited, so all pushes of a round see the same positions.
            _movePending = true;
        }
    }

    /// <summary>Whether the vector form of the neighbour pass is used; off, every pair is visited one at a time.</summary>
    internal bool Vectorised { get; set; } = Vector256.IsHardwareAccelerated;

    private void PushRound(int i)
    {
        if (_state[i] != Walking)
            return;
        Span<int> from = stackalloc int[MaxRanges];
        Span<int> to = stackalloc int[MaxRanges];
        int ranges = CandidateRanges(i, from, to, out int read);
        if (read > _read[i])
            _read[i] = read;
        TakePush(i, PushOf(i, from[..ranges], to[..ranges]));
    }

    // Adds agent i's push of this round to those of the step's earlier rounds.
    private void TakePush(int i, Vector2 push)
    {
        if (push == Vector2.Zero)
            return;
        float limit = _limit[i];
        var total = _push[i] + push;
        float len = total.Length();
        if (len > limit)
            total *= limit / len;
        _delta[i] = total - _push[i];
        _push[i] = total;
        // Read before writing: a shared line written by every thread would slow them all.
        if (!_anyPush)
            _anyPush = true;
    }

    private readonly struct PushJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.PushRound(index);
    }

    // Agents whose neighbour sums the vector pass works on side by side; PushGroup's adds are written out for four.
    private const int Interleaved = 4;

    private readonly struct PushGroupJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.PushGroup(index);
    }

    /// <summary>One agent's way through its stretches of lanes in the vector pass.</summary>
    private struct Cursor
    {
        public int Agent;
        public int Range;
        public int Ranges;
        public int At;
        public int End;
        // Where the agent's own entry is, which it skips.
        public int Own;
        public float X, Z, Radius, DirX, DirZ;
    }

    /// <summary>
    /// The round's push of the walking agents among entries <paramref name="group"/> ×
    /// <see cref="Interleaved"/> onward. Each agent reads its own stretches (its own window when
    /// it reads only part of its neighbourhood) and adds up its own sum in its own order, so the
    /// result for an agent does not depend on the others of its group: they only take turns, eight
    /// lanes each, so that their sums, each a chain of dependent adds, are worked on at once.
    /// </summary>
    private void PushGroup(int group)
    {
        Span<int> from = stackalloc int[Interleaved * MaxRanges];
        Span<int> to = stackalloc int[Interleaved * MaxRanges];
        Span<Cursor> cursors = stackalloc Cursor[Interleaved];
        int first = group * Interleaved;
        int last = Math.Min(first + Interleaved, _entryCount);
        int count = 0;
        int live = 0;
        // The cell of the last agent that read all of its neighbourhood, and how many stretches that took.
        int wholeX = 0, wholeZ = 0, wholeRanges = -1, wholeRead = 0;
        for (int k = first; k < last; k++)
        {
            int i = _entries[k];
            if (_state[i] != Walking)
                continue;
            var p = _next[i];
            int cx = CellOf(p.X), cz = CellOf(p.Y);
            var f = from.Slice(count * MaxRanges, MaxRanges);
            var t = to.Slice(count * MaxRanges, MaxRanges);
            int ranges, read;
            if (wholeRanges >= 0 && cx == wholeX && cz == wholeZ)
            {
                // An agent of the same cell reads the same buckets, and so all of them too.
                from.Slice((count - 1) * MaxRanges, wholeRanges).CopyTo(f);
                to.Slice((count - 1) * MaxRanges, wholeRanges).CopyTo(t);
                ranges = wholeRanges;
                read = wholeRead;
            }
            else
            {
                ranges = CandidateRanges(i, f, t, out read, out bool whole);
                (wholeX, wholeZ, wholeRanges, wholeRead) = whole ? (cx, cz, ranges, read) : (0, 0, -1, 0);
            }
            if (read > _read[i])
                _read[i] = read;
            var dir = _dir[i];
            ref var c = ref cursors[count];
            c = new Cursor { Agent = i, Own = _entryOf[i], Range = -1, Ranges = ranges, X = p.X, Z = p.Y, Radius = _radius[i], DirX = dir.X, DirZ = dir.Y };
            if (NextRange(ref c, from, to, count * MaxRanges))
                live |= 1 << count;
            count++;
        }
        if (count == 0)
            return;
        // Row s holds slot s's eight terms of the turn; a slot without lanes left adds zeros.
        Span<float> termX = stackalloc float[Interleaved * Vector256<float>.Count];
        Span<float> termZ = stackalloc float[Interleaved * Vector256<float>.Count];
        termX.Clear();
        termZ.Clear();
        ref float tx = ref MemoryMarshal.GetReference(termX);
        ref float tz = ref MemoryMarshal.GetReference(termZ);
        float x0 = 0f, x1 = 0f, x2 = 0f, x3 = 0f;
        float z0 = 0f, z1 = 0f, z2 = 0f, z3 = 0f;
        while (live != 0)
        {
            int ended = 0;
            for (int s = 0; s < count; s++)
            {
                if ((live & (1 << s)) == 0)
                    continue;
                ref var c = ref cursors[s];
                ref float rx = ref Unsafe.Add(ref tx, s * Vector256<float>.Count);
                ref float rz = ref Unsafe.Add(ref tz, s * Vector256<float>.Count);
                if (!Terms(ref c, ref rx, ref rz))
                {
                    Vector256<float>.Zero.StoreUnsafe(ref rx);
                    Vector256<float>.Zero.StoreUnsafe(ref rz);
                }
                c.At += Vector256<float>.Count;
                if (c.At >= c.End && !NextRange(ref c, from, to, s * MaxRanges))
                    ended |= 1 << s;
            }
            // Every slot's sum takes its terms in lane order, and the sums of the four slots are
            // independent, so their adds overlap instead of each waiting for the one before.
            // Written out: as a loop the sums would go through memory at every add.
            x0 += Unsafe.Add(ref tx, 0); x1 += Unsafe.Add(ref tx, 8); x2 += Unsafe.Add(ref tx, 16); x3 += Unsafe.Add(ref tx, 24);
            z0 += Unsafe.Add(ref tz, 0); z1 += Unsafe.Add(ref tz, 8); z2 += Unsafe.Add(ref tz, 16); z3 += Unsafe.Add(ref tz, 24);
            x0 += Unsafe.Add(ref tx, 1); x1 += Unsafe.Add(ref tx, 9); x2 += Unsafe.Add(ref tx, 17); x3 += Unsafe.Add(ref tx, 25);
            z0 += Unsafe.Add(ref tz, 1); z1 += Unsafe.Add(ref tz, 9); z2 += Unsafe.Add(ref tz, 17); z3 += Unsafe.Add(ref tz, 25);
            x0 += Unsafe.Add(ref tx, 2); x1 += Unsafe.Add(ref tx, 10); x2 += Unsafe.Add(ref tx, 18); x3 += Unsafe.Add(ref tx, 26);
            z0 += Unsafe.Add(ref tz, 2); z1 += Unsafe.Add(ref tz, 10); z2 += Unsafe.Add(ref tz, 18); z3 += Unsafe.Add(ref tz, 26);
            x0 += Unsafe.Add(ref tx, 3); x1 += Unsafe.Add(ref tx, 11); x2 += Unsafe.Add(ref tx, 19); x3 += Unsafe.Add(ref tx, 27);
            z0 += Unsafe.Add(ref tz, 3); z1 += Unsafe.Add(ref tz, 11); z2 += Unsafe.Add(ref tz, 19); z3 += Unsafe.Add(ref tz, 27);
            x0 += Unsafe.Add(ref tx, 4); x1 += Unsafe.Add(ref tx, 12); x2 += Unsafe.Add(ref tx, 20); x3 += Unsafe.Add(ref tx, 28);
            z0 += Unsafe.Add(ref tz, 4); z1 += Unsafe.Add(ref tz, 12); z2 += Unsafe.Add(ref tz, 20); z3 += Unsafe.Add(ref tz, 28);
            x0 += Unsafe.Add(ref tx, 5); x1 += Unsafe.Add(ref tx, 13); x2 += Unsafe.Add(ref tx, 21); x3 += Unsafe.Add(ref tx, 29);
            z0 += Unsafe.Add(ref tz, 5); z1 += Unsafe.Add(ref tz, 13); z2 += Unsafe.Add(ref tz, 21); z3 += Unsafe.Add(ref tz, 29);
            x0 += Unsafe.Add(ref tx, 6); x1 += Unsafe.Add(ref tx, 14); x2 += Unsafe.Add(ref tx, 22); x3 += Unsafe.Add(ref tx, 30);
            z0 += Unsafe.Add(ref tz, 6); z1 += Unsafe.Add(ref tz, 14); z2 += Unsafe.Add(ref tz, 22); z3 += Unsafe.Add(ref tz, 30);
            x0 += Unsafe.Add(ref tx, 7); x1 += Unsafe.Add(ref tx, 15); x2 += Unsafe.Add(ref tx, 23); x3 += Unsafe.Add(ref tx, 31);
            z0 += Unsafe.Add(ref tz, 7); z1 += Unsafe.Add(ref tz, 15); z2 += Unsafe.Add(ref tz, 23); z3 += Unsafe.Add(ref tz, 31);
            // A slot that has just ended adds zeros from now on; its row is cleared once.
            live &= ~ended;
            while (ended != 0)
            {
                int s = BitOperations.TrailingZeroCount(ended);
                ended &= ended - 1;
                Vector256<float>.Zero.StoreUnsafe(ref Unsafe.Add(ref tx, s * Vector256<float>.Count));
                Vector256<float>.Zero.StoreUnsafe(ref Unsafe.Add(ref tz, s * Vector256<float>.Count));
            }
        }
        TakePush(cursors[0].Agent, new Vector2(x0, z0));
        if (count > 1)
            TakePush(cursors[1].Agent, new Vector2(x1, z1));
        if (count > 2)
            TakePush(cursors[2].Agent, new Vector2(x2, z2));
        if (count > 3)
            TakePush(cursors[3].Agent, new Vector2(x3, z3));
    }

    // Moves c to its next stretch that holds any lane; false when there is none left.
    private static bool NextRange(ref Cursor c, ReadOnlySpan<int> from, ReadOnlySpan<int> to, int offset)
    {
        while (++c.Range < c.Ranges)
        {
            int start = from[offset + c.Range];
            int end = to[offset + c.Range];
            if (start < end)
            {
                c.At = start;
                c.End = end;
                return true;
            }
        }
        return false;
    }

    /// <summary>How far agent <paramref name="i"/> must move to clear its neighbours.</summary>
    private Vector2 PushOf(int i, ReadOnlySpan<int> from, ReadOnlySpan<int> to)
    {
        var next = _next;
        var radius = _radius;
        var state = _state;
        var dirs = _dir;
        var entries = _entries;
        var pi = next[i];
        float ri = radius[i];
        var diri = dirs[i];
        ReadOnlySpan<float> shares = ShareTable;
        var push = Vector2.Zero;
        for (int r = 0; r < from.Length; r++)
        {
            int end = to[r];
            for (int k = from[r]; k < end; k++)
            {
                int j = entries[k];
                if (j == i)
                    continue;
                float reach = ri + radius[j];
                var d = pi - next[j];
                float dist2 = d.LengthSquared();
                if (!(dist2 < reach * reach))
                    continue;
                float dist = MathF.Sqrt(dist2);
                var dir = dist > 1e-5f ? d / dist : ApartDirection(_agents[i]!, _agents[j]!);
                // The part of the overlap this agent clears (the neighbour clears the rest): all
                // of it against a standing neighbour or one walking ahead of it, none against one
                // walking into it from behind, half between agents that walk into each other or
                // side by side. Followers thus give way and do not press the agents in front together.
                // Looked up rather than branched on: the cases come in no predictable order.
                int walking = state[j] == Walking ? 4 : 0;
                int jAhead = Vector2.Dot(diri, d) < 0f ? 2 : 0;
                int iAhead = Vector2.Dot(dirs[j], d) > 0f ? 1 : 0;
                float share = shares[walking | jAhead | iAhead];
                push += dir * ((reach - dist) * share);
            }
        }
        return push;
    }

    /// <summary>
    /// The grid buckets of the 3 × 3 cells around <paramref name="p"/>, each once and in the order
    /// both neighbour passes visit them, written into <paramref name="buckets"/> (room for nine).
    /// </summary>
    private ReadOnlySpan<int> NeighbourBuckets(Vector2 p, Span<int> buckets)
    {
        int mask = _bucketMask;
        int cx = CellOf(p.X), cz = CellOf(p.Y);
        int count = 0;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                int bucket = Hash(cx + dx, cz + dz) & mask;
                // Two cells may share a bucket; visiting it twice would count neighbours twice.
                int seen = 0;
                while (seen < count && buckets[seen] != bucket)
                    seen++;
                if (seen == count)
                    buckets[count++] = bucket;
            }
        }
        return buckets[..count];
    }

    // The neighbourhood's nine buckets, plus one for a window that wraps around into the bucket it started in.
    private const int MaxRanges = 10;

    /// <summary>
    /// The stretches of <c>_entries</c> agent <paramref name="i"/> reads for its neighbours, in the
    /// order both neighbour passes visit them, as <paramref name="from"/>[r] to
    /// <paramref name="to"/>[r] (room for <see cref="MaxRanges"/>); returns how many, with the
    /// number of entries in them in <paramref name="read"/>. Normally these are the whole buckets
    /// of the 3 × 3 cells around the agent. When they hold more than <see cref="MaxCandidates"/>
    /// entries, only a window of that many is read: laid end to end in visiting order and
    /// wrapping around, the entries centred on the agent's own, so that agents of one pile each
    /// read a different part of it.
    /// </summary>
    private int CandidateRanges(int i, Span<int> from, Span<int> to, out int read) => CandidateRanges(i, from, to, out read, out _);

    /// <summary>As above; <paramref name="whole"/> tells whether the stretches are the neighbourhood's whole buckets.</summary>
    private int CandidateRanges(int i, Span<int> from, Span<int> to, out int read, out bool whole)
    {
        Span<int> buckets = stackalloc int[9];
        var bucketStart = _bucketStart;
        var around = NeighbourBuckets(_next[i], buckets);
        int total = 0;
        for (int b = 0; b < around.Length; b++)
        {
            from[b] = bucketStart[around[b]];
            to[b] = bucketStart[around[b] + 1];
            total += to[b] - from[b];
        }
        whole = total <= MaxCandidates;
        if (whole)
        {
            read = total;
            return around.Length;
        }

        // The agent's own place in the neighbourhood laid end to end; its own bucket is one of them.
        int own = 0;
        int ownBucket = _bucketOf[i];
        for (int b = 0; b < around.Length; b++)
        {
            if (around[b] == ownBucket)
            {
                own += _entryOf[i] - from[b];
                break;
            }
            own += to[b] - from[b];
        }
        int first = (own - MaxCandidates / 2) % total;
        if (first < 0)
            first += total;
        // The bucket the window starts in, and how far into it.
        int startBucket = 0;
        int skip = first;
        while (skip >= to[startBucket] - from[startBucket])
        {
            skip -= to[startBucket] - from[startBucket];
            startBucket++;
        }
        Span<int> starts = stackalloc int[9];
        Span<int> ends = stackalloc int[9];
        from[..around.Length].CopyTo(starts);
        to[..around.Length].CopyTo(ends);
        int left = MaxCandidates;
        int count = 0;
        int at = starts[startBucket] + skip;
        for (int b = startBucket; left > 0; b = (b + 1) % around.Length)
        {
            int take = Math.Min(left, ends[b] - at);
            if (take > 0)
            {
                from[count] = at;
                to[count] = at + take;
                count++;
                left -= take;
            }
            at = starts[(b + 1) % around.Length];
        }
        read = MaxCandidates;
        return count;
    }

    /// <summary>
    /// The grid of the last round: its entries in order, each as its bucket and its agent's place
    /// in registration order. For tests.
    /// </summary>
    internal (int Bucket, int Agent)[] GridEntries()
    {
        var list = new (int, int)[_entryCount];
        for (int k = 0; k < list.Length; k++)
            list[k] = (_bucketOf[_entries[k]], _entries[k]);
        return list;
    }

    /// <summary>
    /// The most neighbour candidates any agent read in one round of pushing apart during the last
    /// step; never more than <see cref="MaxCandidates"/>. For tests.
    /// </summary>
    internal int MostCandidatesRead
    {
        get
        {
            int most = 0;
            for (int i = 0; i < _agents.Count && i < _read.Length; i++)
                most = Math.Max(most, _read[i]);
            return most;
        }
    }

    /// <summary>
    /// The pushes on <paramref name="c"/>'s agent of the eight lanes from <c>c.At</c> (those before
    /// <c>c.End</c>), written to <paramref name="tx"/> and <paramref name="tz"/> onward; false,
    /// writing nothing, when none of them is a neighbour. <see cref="PushOf"/> eight neighbours at
    /// a time: each neighbour's share of the push is worked out with the very operations of the
    /// one-at-a-time form, and the caller adds the terms up one by one in the same order, so the
    /// result is the same to the last bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Terms(ref Cursor c, ref float tx, ref float tz)
    {
        int k = c.At;
        var px = Vector256.Create(c.X);
        var pz = Vector256.Create(c.Z);
        var rv = Vector256.Create(c.Radius);
        ref int eidx = ref MemoryMarshal.GetArrayDataReference(_eidx);
        var x = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_ex), (nuint)k);
        var z = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_ez), (nuint)k);
        var reach = rv + Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_er), (nuint)k);
        var ddx = px - x;
        var ddz = pz - z;
        var dist2 = ddx * ddx + ddz * ddz;
        var inReach = Vector256.LessThan(dist2, reach * reach);
        var hitLanes = inReach;
        uint hits = hitLanes.ExtractMostSignificantBits();
        // Only the last lanes of a stretch, and the agent's own entry, are no candidates.
        if (k > c.End - Vector256<float>.Count || (uint)(c.Own - k) < (uint)Vector256<float>.Count)
        {
            var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var valid = Vector256.LessThan(lane, Vector256.Create(c.End - k)) & ~Vector256.Equals(lane, Vector256.Create(c.Own - k));
            hitLanes &= valid.AsSingle();
            hits = hitLanes.ExtractMostSignificantBits();
        }
        if (hits == 0)
            return false;
        var dist = Vector256.Sqrt(dist2);
        var dirx = ddx / dist;
        var dirz = ddz / dist;
        var walking = Vector256.GreaterThan(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_ewalk), (nuint)k), Vector256<float>.Zero);
        var jAhead = Vector256.LessThan(Vector256.Create(c.DirX) * ddx + Vector256.Create(c.DirZ) * ddz, Vector256<float>.Zero);
        var iAhead = Vector256.GreaterThan(
            Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_edx), (nuint)k) * ddx
            + Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_edz), (nuint)k) * ddz, Vector256<float>.Zero);
        // Against a walking neighbour: all when only it is ahead, none when only this one is, half otherwise.
        var walkingShare = Vector256.ConditionalSelect(jAhead & ~iAhead, Vector256<float>.One,
            Vector256.ConditionalSelect(iAhead & ~jAhead, Vector256<float>.Zero, Vector256.Create(0.5f)));
        var share = Vector256.ConditionalSelect(walking, walkingShare, Vector256<float>.One);
        var amount = (reach - dist) * share;
        // Lanes that are no neighbour add +0, which leaves the sum as it is: a sum that starts at
        // +0 never becomes −0. So all lanes are added in order without branches.
        Vector256.ConditionalSelect(hitLanes, dirx * amount, Vector256<float>.Zero).StoreUnsafe(ref tx);
        Vector256.ConditionalSelect(hitLanes, dirz * amount, Vector256<float>.Zero).StoreUnsafe(ref tz);
        uint apart = hits & ~Vector256.GreaterThan(dist, Vector256.Create(1e-5f)).ExtractMostSignificantBits();
        while (apart != 0)
        {
            int lane = BitOperations.TrailingZeroCount(apart);
            apart &= apart - 1;
            int j = Unsafe.Add(ref eidx, k + lane);
            var d = ApartDirection(_agents[c.Agent]!, _agents[j]!) * amount.GetElement(lane);
            Unsafe.Add(ref tx, lane) = d.X;
            Unsafe.Add(ref tz, lane) = d.Y;
        }
        return true;
    }

    private void Apply(int n)
    {
        // The arithmetic of every agent's final place and turn reads nothing that the writes below
        // change, so it is done for all agents in parallel first. The writes touch each agent's own
        // node and what lies under it, so they run in parallel too, unless an agent's node lies
        // under another agent's (or two share one): then the order of the writes matters, and they
        // are made on this thread in registration order.
        // When the writes may run in parallel, an agent's finish reads only its own node, which
        // no other agent's write touches, so each agent is finished and placed in one visit.
        if (_parallelWrites)
        {
            var job = new FinishAndPlaceJob(this);
            _world.Jobs.RunRange(ref job, n, AgentBatch(n));
            _timer?.Add("navigation.finish", ref _since);
        }
        else
        {
            var job = new FinishJob(this);
            _world.Jobs.RunRange(ref job, n, AgentBatch(n));
            _timer?.Add("navigation.finish", ref _since);
            for (int i = 0; i < n; i++)
                Place(i);
        }
        _timer?.Add("navigation.write", ref _since);
    }

    private readonly struct FinishAndPlaceJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index)
        {
            nav.Finish(index);
            nav.Place(index);
        }
    }

    /// <summary>Writes agent <paramref name="i"/>'s step to its node: its place and its turn.</summary>
    private void Place(int i)
    {
        byte state = _state[i];
        if (state == Absent)
            return;
        var a = _agents[i]!;
        var target = _next[i];
        var moved = _moved[i];
        var node = a.Node;
        float dt = _dt;
        if (moved != Vector2.Zero)
        {
            var p = node.Position;
            node.Position = new Vector3(target.X, p.Y, target.Y);
        }
        a.Velocity = new Vector3(moved.X / dt, 0f, moved.Y / dt);
        switch (_turn[i])
        {
            case TurnSet:
                // Worked out for a node whose Euler angles were its local ones; an agent above it
                // in the tree may have turned since.
                if (node.EulerIsLocal)
                    node.SetLocalEuler(_euler[i], _rotation[i]);
                else
                    Turn(a, node, moved, dt);
                break;
            case TurnLater:
                Turn(a, node, moved, dt);
                break;
            case TurnNone:
                if (!node.EulerIsLocal)
                    Turn(a, node, moved, dt);
                break;
        }
    }

    private const byte TurnSkip = 0;  // not walking, or not moved: no turn
    private const byte TurnNone = 1;  // already faces the way it moved
    private const byte TurnSet = 2;   // turns to _euler / _rotation
    private const byte TurnLater = 3; // Euler angles not local: worked out on the main thread

    private void Finish(int i)
    {
        if (_movePending)
            MoveOne(i);
        byte state = _state[i];
        _turn[i] = TurnSkip;
        if (state == Absent)
            return;
        var target = Walkable(_next[i]);
        _next[i] = target;
        var moved = target - _start[i];
        _moved[i] = moved;
        if (state != Walking || !(moved.LengthSquared() > 1e-12f))
            return;
        var a = _agents[i]!;
        var node = a.Node;
        if (!node.EulerIsLocal)
        {
            _turn[i] = TurnLater;
            return;
        }
        // As in Turn, with the Euler angles read as the node's own.
        if (!TurnedToward(Euler.Normalize(node.RawLocalEuler), moved, a.AngularSpeed, _dt, out var euler))
        {
            _turn[i] = TurnNone;
            return;
        }
        _euler[i] = euler;
        _rotation[i] = Euler.ToQuaternion(euler);
        _turn[i] = TurnSet;
    }

    private readonly struct FinishJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.Finish(index);
    }

    private static void Turn(NavAgent a, SceneNode node, Vector2 moved, float dt)
    {
        if (TurnedToward(node.EulerAngles, moved, a.AngularSpeed, dt, out var euler))
            node.EulerAngles = euler;
    }

    /// <summary>
    /// The Euler angles <paramref name="e"/> turned about the vertical axis toward the way of
    /// <paramref name="moved"/>, by at most <paramref name="angularSpeed"/> × <paramref name="dt"/>
    /// degrees; false when they already face that way.
    /// </summary>
    private static bool TurnedToward(Vector3 e, Vector2 moved, float angularSpeed, float dt, out Vector3 turned)
    {
        float yaw = MathF.Atan2(moved.X, moved.Y) * Euler.RadToDeg;
        float turn = Euler.Normalize(yaw - e.Y + 180f) - 180f; // shortest way, −180 to 180
        float maxTurn = angularSpeed * dt;
        if (angularSpeed > 0f && float.IsFinite(maxTurn) && MathF.Abs(turn) > maxTurn)
            yaw = e.Y + MathF.CopySign(maxTurn, turn);
        if (MathF.Abs(Euler.Normalize(yaw) - e.Y) < 1e-4f)
        {
            turned = e;
            return false;
        }
        turned = new Vector3(e.X, Euler.Normalize(yaw), e.Z);
        return true;
    }

    /// <summary>
    /// Two agents on the very same spot: a fixed direction per pair (opposite for the two), so
    /// that they part the same way every run.
    /// </summary>
    private static Vector2 ApartDirection(NavAgent self, NavAgent other)
    {
        long lo = Math.Min(self.RegistrationOrder, other.RegistrationOrder);
        long hi = Math.Max(self.RegistrationOrder, other.RegistrationOrder);
        ulong h = unchecked(((ulong)lo * 0x9E3779B97F4A7C15UL) ^ ((ulong)hi * 0xC2B2AE3D27D4EB4FUL));
        float angle = (h >> 40) / (float)(1 << 24) * MathF.Tau;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return self.RegistrationOrder == lo ? dir : -dir;
    }

    private Vector2 Walkable(Vector2 xz)
    {
        if (!float.IsFinite(xz.X) || !float.IsFinite(xz.Y))
            return xz;
        if (Bounds is { } b)
            xz = b.Clamp(xz);
        return xz;
    }

    /// <summary>
    /// Sorts the present agents into the grid's buckets: <c>_entries</c> holds them bucket by
    /// bucket, each bucket's in agent order, from <c>_bucketStart</c>[b] to
    /// <c>_bucketStart</c>[b + 1]. A counting sort in two passes, both parallel: first by blocks
    /// of consecutive buckets, each batch of agents keeping its own counts so that the agents of a
    /// block stay in agent order; then every block on its own into its buckets.
    /// </summary>
    private void BuildGrid(int n, float cell)
    {
        _cellSize = cell;
        int count = _present;
        int buckets = 64;
        while (buckets < count * 2)
            buckets <<= 1;
        _bucketMask = buckets - 1;
        _entryCount = count;
        int blocks = Math.Min(buckets, MaxBlocks);
        _blockShift = BitOperations.Log2((uint)(buckets / blocks));
        _blocks = blocks;
        // Enough batches for every thread to take some; a small crowd is sorted in one.
        int batch = Math.Max(MinGridBatch, (n + GridBatches - 1) / GridBatches);
        int batches = (n + batch - 1) / batch;
        _gridBatch = batch;
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[buckets + 1];
        if (_entries.Length < count)
        {
            int size = Math.Max(count, _entries.Length * 2);
            _entries = new int[size];
            _byBlock = new int[size];
        }
        if (_batchCounts.Length < batches * blocks)
            _batchCounts = new int[Math.Max(batches * blocks, _batchCounts.Length * 2)];
        if (_blockStart.Length < blocks + 1)
            _blockStart = new int[blocks + 1];
        if (Vectorised)
        {
            int padded = count + Vector256<float>.Count;
            if (_ex.Length < padded)
            {
                int size = Math.Max(padded, _ex.Length * 2);
                _ex = new float[size];
                _ez = new float[size];
                _er = new float[size];
                _edx = new float[size];
                _edz = new float[size];
                _ewalk = new float[size];
                _eidx = new int[size];
            }
        }
        // Run over the agents, so that a small crowd's few batches are still shared out: a
        // batch of the job is one of the grid's batches, whose counts only its thread writes.
        _batchCounts.AsSpan(0, batches * blocks).Clear();
        var counts = new BlockCountJob(this);
        _world.Jobs.RunRange(ref counts, n, batch);
        // Each batch's counts become where its agents of each block go: blocks in order, and
        // within a block the batches in order.
        var batchCounts = _batchCounts;
        var blockStart = _blockStart;
        int at = 0;
        for (int b = 0; b < blocks; b++)
        {
            blockStart[b] = at;
            for (int c = b; c < batches * blocks; c += blocks)
            {
                int here = batchCounts[c];
                batchCounts[c] = at;
                at += here;
            }
        }
        blockStart[blocks] = at;
        _bucketStart[buckets] = count;
        var scatter = new BlockScatterJob(this);
        _world.Jobs.RunRange(ref scatter, batches, 1);
        var sort = new BlockSortJob(this);
        _world.Jobs.RunEach(ref sort, blocks);
    }

    // Batches of agents the grid is sorted in, and the fewest agents in one.
    private const int GridBatches = 64;
    private const int MinGridBatch = 64;

    // Blocks of buckets the grid's first sorting pass sorts agents into.
    private const int MaxBlocks = 64;

    private int _gridBatch;
    private int _blocks;
    private int _blockShift;
    // The grid's agents by block, each block's in agent order.
    private int[] _byBlock = [];
    // Per batch of agents and block: first how many, then where the first goes in _byBlock.
    private int[] _batchCounts = [];
    // Where each block's agents start in _byBlock (and in _entries).
    private int[] _blockStart = [];

    // Works out agent i's bucket, after taking its push of the last round, and counts it in its
    // batch's row by block.
    private void CountOne(int i)
    {
        if (_state[i] == Absent)
            return;
        if (_movePending)
            MoveOne(i);
        var p = _next[i];
        int bucket = Hash(CellOf(p.X), CellOf(p.Y)) & _bucketMask;
        _bucketOf[i] = bucket;
        _batchCounts[i / _gridBatch * _blocks + (bucket >> _blockShift)]++;
    }

    private readonly struct BlockCountJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.CountOne(index);
    }

    // Puts batch c's agents in their blocks' places, after those of the batches before it.
    private void ScatterBatch(int c)
    {
        var at = _batchCounts.AsSpan(c * _blocks, _blocks);
        int end = Math.Min((c + 1) * _gridBatch, _agents.Count);
        int shift = _blockShift;
        var state = _state;
        var bucketOf = _bucketOf;
        var byBlock = _byBlock;
        for (int i = c * _gridBatch; i < end; i++)
        {
            if (state[i] != Absent)
                byBlock[at[bucketOf[i] >> shift]++] = i;
        }
    }

    private readonly struct BlockScatterJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.ScatterBatch(index);
    }

    // Sorts block b's agents into its buckets, keeping their order, and fills their lanes.
    private void SortBlock(int b)
    {
        int lo = _blockStart[b], hi = _blockStart[b + 1];
        int per = 1 << _blockShift;
        var starts = _bucketStart.AsSpan(b * per, per);
        int first = b * per;
        var byBlock = _byBlock;
        var bucketOf = _bucketOf;
        starts.Clear();
        for (int k = lo; k < hi; k++)
            starts[bucketOf[byBlock[k]] - first]++;
        int at = lo;
        for (int q = 0; q < per; q++)
        {
            int here = starts[q];
            starts[q] = at;
            at += here;
        }
        // Each bucket's start serves as its fill cursor; shifting by one afterwards restores them.
        var entries = _entries;
        var entryOf = _entryOf;
        bool lanes = Vectorised;
        for (int k = lo; k < hi; k++)
        {
            int i = byBlock[k];
            int e = starts[bucketOf[i] - first]++;
            entries[e] = i;
            entryOf[i] = e;
            if (lanes)
                FillLane(e, i);
        }
        for (int q = per - 1; q > 0; q--)
            starts[q] = starts[q - 1];
        starts[0] = lo;
    }

    private readonly struct BlockSortJob(NavigationSystem nav) : IRangeJob
    {
        public void Execute(int index) => nav.SortBlock(index);
    }

    // Copies agent j, at entry k, into the lanes the vector pass reads.
    private void FillLane(int k, int j)
    {
        _ex[k] = _next[j].X;
        _ez[k] = _next[j].Y;
        _er[k] = _radius[j];
        _edx[k] = _dir[j].X;
        _edz[k] = _dir[j].Y;
        _ewalk[k] = _state[j] == Walking ? 1f : 0f;
        _eidx[k] = j;
    }

    private int CellOf(float v)
    {
        float c = MathF.Floor(v / _cellSize);
        return float.IsFinite(c) ? (int)Math.Clamp(c, -1e9f, 1e9f) : 0;
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void EnsureCapacity(int n)
    {
        if (_start.Length >= n)
            return;
        int size = Math.Max(n, _start.Length * 2);
        _start = new Vector2[size];
        _next = new Vector2[size];
        _radius = new float[size];
        _state = new byte[size];
        _bucketOf = new int[size];
        _entryOf = new int[size];
        _read = new int[size];
        _push = new Vector2[size];
        _delta = new Vector2[size];
        _dir = new Vector2[size];
        _limit = new float[size];
        _moved = new Vector2[size];
        _turn = new byte[size];
        _euler = new Vector3[size];
        _rotation = new Quaternion[size];
    }
}
