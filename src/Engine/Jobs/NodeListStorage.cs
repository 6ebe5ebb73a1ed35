using Volley.Engine.SceneGraph;

namespace Volley.Engine.Jobs;

/// <summary>The pooled body of a <see cref="NodeList"/>; reused by later lists after release.</summary>
internal sealed class NodeListStorage
{
    private static readonly object s_lock = new();
    private static readonly Stack<NodeListStorage> s_pool = new();

    public SceneNode[] Nodes = [];
    public NodeView[] Views = [];
    public int Count;

    /// <summary>Bumped at every release so that old handles see the list is gone.</summary>
    public int Version;

    public static NodeListStorage Rent(int capacity)
    {
        NodeListStorage? storage = null;
        lock (s_lock)
        {
            if (s_pool.Count > 0)
                storage = s_pool.Pop();
        }
        storage ??= new NodeListStorage();
        if (storage.Nodes.Length < capacity)
            storage.Nodes = new SceneNode[Math.Max(capacity, storage.Nodes.Length * 2)];
        storage.Count = 0;
        return storage;
    }

    public static void Return(NodeListStorage storage)
    {
        // Drop the node references so a released list keeps no scene alive.
        Array.Clear(storage.Nodes, 0, storage.Count);
        storage.Count = 0;
        storage.Version++;
        lock (s_lock)
            s_pool.Push(storage);
    }

    public void Add(SceneNode node)
    {
        if (Count == Nodes.Length)
            Array.Resize(ref Nodes, Math.Max(4, Nodes.Length * 2));
        Nodes[Count++] = node;
    }

    /// <summary>Reads the world position of every node; main thread only.</summary>
    public NodeView[] Snapshot()
    {
        if (Views.Length < Count)
            Views = new NodeView[Math.Max(Count, Nodes.Length)];
        var nodes = Nodes;
        var views = Views;
        for (int i = 0; i < Count; i++)
            views[i] = new NodeView(nodes[i].Position);
        return views;
    }
}
