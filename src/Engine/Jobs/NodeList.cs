using Volley.Engine.SceneGraph;

namespace Volley.Engine.Jobs;

/// <summary>
/// An ordered list of scene nodes that a parallel node job runs over; node i of the list is the
/// node of invocation i. Made with room for <c>capacity</c> nodes (it grows past that if needed),
/// kept until <see cref="Dispose"/> releases it, shared by every copy of the handle. After release
/// every copy throws <see cref="ObjectDisposedException"/> on use; a second release does nothing.
/// The storage is pooled, so a pass that makes and releases its lists allocates nothing in steady
/// state. Main thread only.
/// </summary>
public readonly struct NodeList : IDisposable
{
    private readonly NodeListStorage? _storage;
    private readonly int _version;

    /// <summary>Makes an empty list with room for <paramref name="capacity"/> nodes.</summary>
    public NodeList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _storage = NodeListStorage.Rent(capacity);
        _version = _storage.Version;
        JobStats.NodeListMade();
    }

    /// <summary>True from making until release; false for a default handle.</summary>
    public bool IsCreated => _storage != null && _storage.Version == _version;

    public int Count => Live.Count;

    /// <summary>Nodes the list holds without growing.</summary>
    public int Capacity => Live.Nodes.Length;

    public SceneNode this[int index]
    {
        get
        {
            var s = Live;
            if ((uint)index >= (uint)s.Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The node list holds {s.Count} nodes.");
            return s.Nodes[index];
        }
    }

    /// <summary>Appends <paramref name="node"/> at index <see cref="Count"/>.</summary>
    public void Add(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Live.Add(node);
    }

    /// <summary>Releases the list; every copy of this handle is dead from now on.</summary>
    public void Dispose()
    {
        if (!IsCreated)
            return;
        NodeListStorage.Return(_storage!);
        JobStats.NodeListReleased();
    }

    internal NodeListStorage Live =>
        IsCreated ? _storage! : throw new ObjectDisposedException(nameof(NodeList), "The node list was released, or never made.");
}
