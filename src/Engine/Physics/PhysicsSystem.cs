using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Physics;

/// <summary>
/// The colliders of a world: raycasts against them, and trigger contacts once per frame in the
/// physics phase.
/// <para>Trigger contacts: every step finds which pairs of a trigger collider and another
/// collider (solid or trigger, on another scene object) overlap, compares with the pairs of the
/// step before, and tells the components of both objects that implement
/// <see cref="ITriggerReceiver"/>: first every exit, then every enter, each group in the order the
/// colliders were registered. A pair gives exactly one enter when it starts to overlap and one
/// exit when it stops. A collider that is disabled ends its contacts with an exit to both sides.
/// A collider whose object is deactivated ends its contacts too, but only the other side hears of
/// it: a deactivated object gets no further trigger calls (and, if it is activated again, starts
/// afresh, so it never hears about contacts of its earlier life). Reactivation counts as a new
/// collider: overlapping on the next step gives a new enter. A contact whose collider (either side)
/// is disabled or deactivated by a callback earlier in the same step is not delivered to either
/// side and leaves no exit behind: it never began.</para>
/// <para>Cost: with a handful of triggers (a game's gates among a crowd) each trigger is tested
/// against every collider, which is cheaper than any index; with more, the overlap search puts the
/// colliders in a uniform grid rebuilt every step, so a step costs about one grid insertion per
/// collider plus the colliders near each trigger. Both find the same contacts. Steps allocate
/// nothing once the collections have grown to the crowd's size. The colliders' shapes of a step are
/// worked out on the world's job scheduler, each into its own slot; the rest runs in registration
/// order, so the contacts are the same for any number of threads. Main thread only.</para>
/// </summary>
public sealed class PhysicsSystem : IFrameSystem
{
    // A collider spanning more grid cells than this is tested against triggers directly.
    private const int MaxCellsPerCollider = 64;
    // Up to this many triggers, testing each against every collider beats building the grid.
    private const int MaxTriggersWithoutGrid = 8;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private int _nextId;

    // Per step, indexed like _colliders.
    private ColliderShape[] _shapes = [];
    // The shapes' bounds again, one array per side, so that a trigger's pass over every collider
    // tests eight at a time; a collider out of the step has NaN bounds, which overlap nothing.
    private float[] _minX = [];
    private float[] _minY = [];
    private float[] _minZ = [];
    private float[] _maxX = [];
    private float[] _maxY = [];
    private float[] _maxZ = [];
    private bool[] _inStep = [];
    private int[] _stamp = [];
    private Cell[] _lo = [];
    private Cell[] _hi = [];
    private bool[] _isLarge = [];
    private float[] _extent = [];
    private byte[] _taking = [];
    private int _stampValue;

    private readonly List<int> _triggers = new();
    private readonly List<int> _large = new();
    private int[] _bucketStart = [];
    private int[] _entries = [];
    private float _cellSize = 1f;
    private int _bucketMask;

    private List<Contact> _previous = new();
    private List<Contact> _current = new();
    private HashSet<long> _previousKeys = new();
    private HashSet<long> _currentKeys = new();
    private readonly List<Contact> _exits = new();
    private readonly List<Contact> _enters = new();

    internal PhysicsSystem(World world)
    {
        _world = world;
    }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Colliders taking part in physics (active in the scene; enabled or not).</summary>
    internal int ColliderCount => _colliders.Count;

    /// <summary>Trigger contacts that held at the end of the last step.</summary>
    internal int ContactCount => _current.Count;

    /// <summary>
    /// Casts <paramref name="ray"/> up to <paramref name="maxDistance"/> world units against the
    /// enabled colliders whose layer is in <paramref name="layerMask"/> and gives the nearest hit
    /// (on equal distances, the collider registered first). A ray that starts inside a collider does
    /// not hit that collider. Triggers are hit too unless <paramref name="hitTriggers"/> is false.
    /// Uses the colliders' current placement. Main thread only.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (!(maxDistance >= 0f))
            return false;
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Enabled || (!hitTriggers && c.IsTrigger) || !LayerMask.Contains(layerMask, c.SceneObject.Layer))
                continue;
            var shape = c.ComputeShape();
            if (!shape.Raycast(ray.Origin, ray.Direction, out float d, out var normal) || d > maxDistance)
                continue;
            if (d < bestDistance || (d == bestDistance && best != null && c.RegistrationId < best.RegistrationId))
            {
                best = c;
                bestDistance = d;
                bestNormal = normal;
            }
        }
        if (best == null)
            return false;
        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>Finds the trigger contacts that began and ended since the last step and reports them.</summary>
    public void Step()
    {
        if (_colliders.Count == 0 && _current.Count == 0)
            return;
        var timer = _world.PhaseTimes;
        long since = timer != null ? PhaseTimes.Now() : 0;
        FindContacts(timer, since);
        timer?.Add("physics.contacts", ref since);
        Dispatch();
        timer?.Add("physics.dispatch", ref since);
    }

    void IFrameSystem.SceneUnloaded(Scene scene)
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.SceneObject.Scene, scene))
                Unregister(c);
        }
        _previous.Clear();
        _previousKeys.Clear();
        _current.Clear();
        _currentKeys.Clear();
    }

    internal void Register(Collider collider)
    {
        if (collider.Registry == this && (uint)collider.RegistryIndex < (uint)_colliders.Count
            && ReferenceEquals(_colliders[collider.RegistryIndex], collider))
            return;
        collider.Registry = this;
        collider.RegistryIndex = _colliders.Count;
        collider.RegistrationId = ++_nextId;
        _colliders.Add(collider);
        collider.Node.RegisteredColliders++;
    }

    internal void Unregister(Collider collider)
    {
        int index = collider.RegistryIndex;
        if (collider.Registry != this || (uint)index >= (uint)_colliders.Count || !ReferenceEquals(_colliders[index], collider))
            return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[index] = moved;
        moved.RegistryIndex = index;
        _colliders.RemoveAt(last);
        collider.Node.RegisteredColliders--;
        collider.Registry = null;
        collider.RegistryIndex = -1;
        // The registration id stays: it tells a later exit that this life of the collider is over.
    }

    /// <summary>Finds this step's contacts; <paramref name="since"/> is when the step began, for the timer.</summary>
    private void FindContacts(PhaseTimes? timer, long since)
    {
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();

        int n = _colliders.Count;
        EnsureCapacity(n);
        _triggers.Clear();
        _large.Clear();
        // Each collider reads its own node and writes its own slots; one whose node lies under
        // another collider's node, or shares it, or whose ancestors must first be brought up to
        // date is left to this thread.
        var job = new ShapeJob(this);
        _world.Jobs.RunRange(ref job, n, _world.Jobs.BatchSize(n, ShapeBatch));
        // The few colliders left to this thread, in registration order; then the triggers, found
        // by a scan that skips the many that are not.
        var taking = _taking.AsSpan(0, n);
        for (int i = taking.IndexOf(Later); i >= 0; i = Marks.NextIndexOf(taking, Later, i))
        {
            _colliders[i].Node.PrepareAncestors();
            ShapeOf(i, onMainThread: true);
        }
        for (int i = taking.IndexOf(AsTrigger); i >= 0; i = Marks.NextIndexOf(taking, AsTrigger, i))
            _triggers.Add(i);
        int valid = n - taking.Count(Out);
        timer?.Add("physics.shapes", ref since);
        if (_triggers.Count == 0 || valid < 2)
            return;
        if (_triggers.Count <= MaxTriggersWithoutGrid)
        {
            foreach (int t in _triggers)
                TestNearBounds(t, n);
            return;
        }

        // Added up in registration order, so the cell size is the same for any number of threads.
        double extentSum = 0;
        for (int i = 0; i < n; i++)
        {
            if (_inStep[i])
                extentSum += _extent[i];
        }
        // Cells about as large as a typical collider: most colliders then cover 1 to 8 cells.
        float cell = (float)(extentSum / valid);
        _cellSize = float.IsFinite(cell) && cell > 1e-4f ? cell : 1f;
        BuildGrid(n);

        foreach (int t in _triggers)
        {
            if (_isLarge[t])
            {
                for (int j = 0; j < n; j++)
                {
                    if (_inStep[j])
                        TestPair(t, j);
                }
                continue;
            }
            int stamp = ++_stampValue;
            Cell lo = _lo[t], hi = _hi[t];
            for (int x = lo.X; x <= hi.X; x++)
            {
                for (int y = lo.Y; y <= hi.Y; y++)
                {
                    for (int z = lo.Z; z <= hi.Z; z++)
                    {
                        int bucket = Hash(x, y, z) & _bucketMask;
                        for (int k = _bucketStart[bucket]; k < _bucketStart[bucket + 1]; k++)
                        {
                            int j = _entries[k];
                            if (_stamp[j] == stamp)
                                continue;
                            _stamp[j] = stamp;
                            TestPair(t, j);
                        }
                    }
                }
            }
            foreach (int j in _large)
                TestPair(t, j);
        }
    }

    /// <summary>
    /// Tests trigger <paramref name="t"/> against every collider of the step whose bounds meet its
    /// own, in registration order. Bounds first: nearly every collider is nowhere near a given trigger.
    /// </summary>
    private void TestNearBounds(int t, int n)
    {
        float tMinX = _minX[t], tMinY = _minY[t], tMinZ = _minZ[t];
        float tMaxX = _maxX[t], tMaxY = _maxY[t], tMaxZ = _maxZ[t];
        int j = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var loX = Vector256.Create(tMinX);
            var loY = Vector256.Create(tMinY);
            var loZ = Vector256.Create(tMinZ);
            var hiX = Vector256.Create(tMaxX);
            var hiY = Vector256.Create(tMaxY);
            var hiZ = Vector256.Create(tMaxZ);
            ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX);
            ref float minY = ref MemoryMarshal.GetArrayDataReference(_minY);
            ref float minZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
            ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
            ref float maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
            ref float maxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
            int whole = n - n % Vector256<float>.Count;
            for (; j < whole; j += Vector256<float>.Count)
            {
                // The same closed test as the scalar one below, lane by lane; NaN meets nothing.
                var meet = Vector256.LessThanOrEqual(loX, Vector256.LoadUnsafe(ref maxX, (nuint)j))
                    & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minX, (nuint)j), hiX)
                    & Vector256.LessThanOrEqual(loY, Vector256.LoadUnsafe(ref maxY, (nuint)j))
                    & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minY, (nuint)j), hiY)
                    & Vector256.LessThanOrEqual(loZ, Vector256.LoadUnsafe(ref maxZ, (nuint)j))
                    & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref minZ, (nuint)j), hiZ);
                uint lanes = meet.ExtractMostSignificantBits();
                while (lanes != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(lanes);
                    lanes &= lanes - 1;
                    TestPair(t, j + lane);
                }
            }
        }
        for (; j < n; j++)
        {
            if (tMinX <= _maxX[j] && _minX[j] <= tMaxX
                && tMinY <= _maxY[j] && _minY[j] <= tMaxY
                && tMinZ <= _maxZ[j] && _minZ[j] <= tMaxZ)
                TestPair(t, j);
        }
    }

    // The fewest colliders one thread takes at a time when their shapes are worked out.
    private const int ShapeBatch = 64;

    // What the shape job found of a collider.
    private const byte Out = 0;
    private const byte Solid = 1;
    private const byte AsTrigger = 2;
    private const byte Later = 3;

    /// <summary>Works out collider <paramref name="i"/>'s shape for this step and tells whether it takes part.</summary>
    private byte ShapeOf(int i, bool onMainThread)
    {
        var c = _colliders[i];
        byte taking = Out;
        if (c.Enabled && c.SceneObject.ActiveInScene)
        {
            var node = c.Node;
            if (!onMainThread && (Overlaps(node) || !node.AncestorsReady))
            {
                taking = Later;
            }
            else
            {
                var shape = c.ComputeShape();
                if (shape.IsValid)
                {
                    _shapes[i] = shape;
                    _minX[i] = shape.Min.X;
                    _minY[i] = shape.Min.Y;
                    _minZ[i] = shape.Min.Z;
                    _maxX[i] = shape.Max.X;
                    _maxY[i] = shape.Max.Y;
                    _maxZ[i] = shape.Max.Z;
                    var size = shape.Max - shape.Min;
                    _extent[i] = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                    taking = c.IsTrigger ? AsTrigger : Solid;
                }
            }
        }
        if (taking == Out)
        {
            _minX[i] = float.NaN;
            _minY[i] = float.NaN;
            _minZ[i] = float.NaN;
            _maxX[i] = float.NaN;
            _maxY[i] = float.NaN;
            _maxZ[i] = float.NaN;
        }
        _inStep[i] = taking is Solid or AsTrigger;
        _taking[i] = taking;
        return taking;
    }

    /// <summary>Whether another collider's node is this one or lies above it in the tree.</summary>
    private static bool Overlaps(SceneNode node) => node.SharesOrLiesUnder(SceneNode.Registrations.Colliders);

    private readonly struct ShapeJob(PhysicsSystem physics) : IRangeJob
    {
        public void Execute(int index) => physics.ShapeOf(index, onMainThread: false);
    }

    private void TestPair(int t, int j)
    {
        if (t == j)
            return;
        var trigger = _colliders[t];
        var other = _colliders[j];
        if (ReferenceEquals(trigger.SceneObject, other.SceneObject))
            return;
        // Two triggers meet twice, once from each side; the one registered first keeps the pair.
        if (other.IsTrigger && other.RegistrationId < trigger.RegistrationId)
            return;
        if (!ColliderShape.Overlap(_shapes[t], _shapes[j]))
            return;
        var contact = new Contact(trigger, other);
        if (_currentKeys.Add(contact.Key))
            _current.Add(contact);
    }

    private void BuildGrid(int n)
    {
        int small = 0;
        int entryCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (!_inStep[i])
                continue;
            ref readonly var s = ref _shapes[i];
            var lo = new Cell(CellOf(s.Min.X), CellOf(s.Min.Y), CellOf(s.Min.Z));
            var hi = new Cell(CellOf(s.Max.X), CellOf(s.Max.Y), CellOf(s.Max.Z));
            long cells = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            _lo[i] = lo;
            _hi[i] = hi;
            _isLarge[i] = cells > MaxCellsPerCollider;
            if (_isLarge[i])
            {
                _large.Add(i);
                continue;
            }
            entryCount += (int)cells;
            small++;
        }
        int buckets = 64;
        while (buckets < small * 2)
            buckets <<= 1;
        _bucketMask = buckets - 1;
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[buckets + 1];
        Array.Clear(_bucketStart, 0, buckets + 1);
        if (_entries.Length < entryCount)
            _entries = new int[Math.Max(entryCount, _entries.Length * 2)];

        // Counting sort of (bucket, collider) entries: counts, prefix sums, then a fill in collider
        // order, so every step visits the candidates of a bucket in the same order.
        for (int i = 0; i < n; i++)
        {
            if (!_inStep[i] || _isLarge[i])
                continue;
            Cell lo = _lo[i], hi = _hi[i];
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        _bucketStart[(Hash(x, y, z) & _bucketMask) + 1]++;
        }
        for (int b = 0; b < buckets; b++)
            _bucketStart[b + 1] += _bucketStart[b];
        // Each bucket's start serves as its fill cursor, which leaves it at the next bucket's
        // start; shifting by one afterwards restores the starts.
        for (int i = 0; i < n; i++)
        {
            if (!_inStep[i] || _isLarge[i])
                continue;
            Cell lo = _lo[i], hi = _hi[i];
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        _entries[_bucketStart[Hash(x, y, z) & _bucketMask]++] = i;
        }
        for (int b = buckets; b > 0; b--)
            _bucketStart[b] = _bucketStart[b - 1];
        _bucketStart[0] = 0;
    }

    private int CellOf(float v) => (int)Math.Clamp(Math.Floor(v / _cellSize), -1e9, 1e9);

    private static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);

    private void EnsureCapacity(int n)
    {
        if (_shapes.Length >= n)
            return;
        int size = Math.Max(n, _shapes.Length * 2);
        _shapes = new ColliderShape[size];
        _minX = new float[size];
        _minY = new float[size];
        _minZ = new float[size];
        _maxX = new float[size];
        _maxY = new float[size];
        _maxZ = new float[size];
        _inStep = new bool[size];
        _lo = new Cell[size];
        _hi = new Cell[size];
        _isLarge = new bool[size];
        _extent = new float[size];
        _taking = new byte[size];
        Array.Resize(ref _stamp, size);
    }

    private void Dispatch()
    {
        _exits.Clear();
        _enters.Clear();
        foreach (var c in _previous)
        {
            if (!_currentKeys.Contains(c.Key))
                _exits.Add(c);
        }
        foreach (var c in _current)
        {
            if (!_previousKeys.Contains(c.Key))
                _enters.Add(c);
        }
        if (_exits.Count == 0 && _enters.Count == 0)
            return;
        CollectionsMarshal.AsSpan(_exits).Sort(s_contactOrder);
        CollectionsMarshal.AsSpan(_enters).Sort(s_contactOrder);
        foreach (var c in _exits)
        {
            Notify(c.Trigger, c.TriggerId, c.Other, enter: false);
            Notify(c.Other, c.OtherId, c.Trigger, enter: false);
        }
        bool dropped = false;
        foreach (var c in _enters)
        {
            // A callback earlier in this step may have switched either side off (a gate that kills
            // the unit, a pool that hands the object out again): that contact never began. It is
            // forgotten, so no exit follows either; an overlap that still holds later is a new enter.
            if (!StillRuns(c.Trigger, c.TriggerId) || !StillRuns(c.Other, c.OtherId))
            {
                _currentKeys.Remove(c.Key);
                dropped = true;
                continue;
            }
            Notify(c.Trigger, c.TriggerId, c.Other, enter: true);
            Notify(c.Other, c.OtherId, c.Trigger, enter: true);
        }
        if (dropped)
            ForgetDropped();
        _exits.Clear();
        _enters.Clear();
    }

    /// <summary>Whether this life of <paramref name="c"/> still takes part: registered under the same id, enabled, in the scene.</summary>
    private bool StillRuns(Collider c, int id) =>
        c.Registry == this && c.RegistrationId == id && c.Enabled && c.SceneObject.ActiveInScene;

    // Takes the contacts whose keys were removed out of the current list, keeping the order of the rest.
    private void ForgetDropped()
    {
        int w = 0;
        for (int r = 0; r < _current.Count; r++)
        {
            var c = _current[r];
            if (_currentKeys.Contains(c.Key))
                _current[w++] = c;
        }
        _current.RemoveRange(w, _current.Count - w);
    }

    /// <summary>Tells the receivers on <paramref name="self"/>'s object, if that life of the collider still runs.</summary>
    private void Notify(Collider self, int selfId, Collider other, bool enter)
    {
        if (self.Registry != this || self.RegistrationId != selfId)
            return;
        var obj = self.SceneObject;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInScene)
                return;
            if (components[i] is not ITriggerReceiver receiver || !components[i].Enabled)
                continue;
            try
            {
                if (enter)
                    receiver.OnTriggerEnter(other);
                else
                    receiver.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                var c = components[i];
                _world.Log.Exception(ex, $"trigger {(enter ? "enter" : "exit")} of '{c.Name}' ({c.GetType().Name})");
            }
        }
    }

    private readonly struct Contact
    {
        public Contact(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
            TriggerId = trigger.RegistrationId;
            OtherId = other.RegistrationId;
        }

        public Collider Trigger { get; }

        public Collider Other { get; }

        public int TriggerId { get; }

        public int OtherId { get; }

        public long Key => ((long)TriggerId << 32) | (uint)OtherId;
    }

    private readonly record struct Cell(int X, int Y, int Z);

    // A comparison delegate made once: sorting a span with a comparer struct boxes it and makes a
    // delegate at every call.
    private static readonly Comparison<Contact> s_contactOrder = static (a, b) => a.Key.CompareTo(b.Key);
}
