namespace Core.Manager;

public static partial class Extension
{
    /// <summary>
    /// A deep copy of <paramref name="original"/> (its whole tree and every component) made as a
    /// child of <paramref name="parent"/>'s node, keeping the original's local placement relative
    /// to the new parent, then set active or inactive as <paramref name="isActive"/> says.
    /// </summary>
    public static SceneObject CreateInstance(SceneObject original, SceneObject parent, bool isActive)
    {
        var scene = parent.Scene
            ?? throw new InvalidOperationException($"Cannot copy '{original.Name}' under the template '{parent.Name}': copies are made in a running scene.");
        var copy = scene.Instantiate(original, parent.Node);
        copy.SetActive(isActive);
        return copy;
    }

    /// <summary>The <typeparamref name="T"/> of <paramref name="component"/>, added when it has none.</summary>
    public static T ComponentCompile<T>(this SceneObject component) where T : Component, new() =>
        component.GetOrAddComponent<T>();

    /// <summary>A new list holding the elements of <paramref name="array"/> in order.</summary>
    public static List<T> ToList<T>(T[] array) => new(array);

    /// <summary><paramref name="t"/>, its parent, and so on up to the root, in that order.</summary>
    internal static List<SceneNode> GetParents(SceneNode t)
    {
        var chain = new List<SceneNode> { t };
        for (var n = t.Parent; n != null; n = n.Parent)
            chain.Add(n);
        return chain;
    }

    /// <summary>
    /// Sorts <paramref name="list"/> in place into hierarchy order: the order in which the nodes
    /// appear when the scene is listed depth first, each node before its children, children in
    /// child order, roots in the scene's root order.
    /// </summary>
    public static void SortBySiblingIndex<T>(List<T> list) where T : Component =>
        list.Sort(static (a, b) => CompareInHierarchy(a.Node, b.Node));

    private static int CompareInHierarchy(SceneNode a, SceneNode b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (b.IsUnder(a))
            return -1;
        if (a.IsUnder(b))
            return 1;
        var pa = GetParents(a);
        var pb = GetParents(b);
        for (int i = 1; i < pa.Count; i++)
        {
            if (!b.IsUnder(pa[i]))
                continue;
            int j = pb.IndexOf(pa[i]);
            return pa[i - 1].SiblingIndex - pb[j - 1].SiblingIndex;
        }
        return pa[^1].SiblingIndex - pb[^1].SiblingIndex;
    }

    /// <summary>
    /// Sorts <paramref name="list"/> in place by the distance of each node's world position from
    /// <paramref name="fromPosition"/>, nearest first; equal distances keep no particular order.
    /// </summary>
    public static void SortByDistance(List<SceneNode> list, Vector3 fromPosition) =>
        list.Sort((a, b) => Vector3.Distance(a.Position, fromPosition).CompareTo(Vector3.Distance(b.Position, fromPosition)));

    /// <summary>The nodes of <paramref name="array"/> in a new list sorted by distance; the array stays as it is.</summary>
    public static List<SceneNode> SortByDistance(SceneNode[] array, Vector3 fromPosition)
    {
        var list = ToList(array);
        SortByDistance(list, fromPosition);
        return list;
    }

    /// <summary>The direct children of <paramref name="parent"/> in a new list sorted by distance.</summary>
    public static List<SceneNode> SortByDistance(SceneNode parent, Vector3 fromPosition)
    {
        var list = new List<SceneNode>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
            list.Add(parent.GetChild(i));
        SortByDistance(list, fromPosition);
        return list;
    }

    /// <summary>True when the reference is absent; a destroyed object that is still referenced is not null.</summary>
    public static bool IsNull(this EngineObject? obj) => obj is null;

    public static bool IsntNull(this EngineObject? obj) => obj is not null;

    /// <summary>True when both references designate the same object, or both are absent.</summary>
    public static bool IsSame(this EngineObject? obj, EngineObject? compare) => ReferenceEquals(obj, compare);

    public static bool IsntSame(this EngineObject? obj, EngineObject? compare) => !ReferenceEquals(obj, compare);
}
