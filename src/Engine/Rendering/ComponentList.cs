using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>
/// The active components of one kind. Removal is O(1) by swapping the last entry in, unless the
/// list keeps its order (activation order, for the few cameras and canvases where it matters).
/// </summary>
internal sealed class ComponentList<T> where T : Component, IRegisteredComponent
{
    private readonly List<T> _items = new();
    private readonly bool _keepOrder;

    public ComponentList(bool keepOrder)
    {
        _keepOrder = keepOrder;
    }

    public List<T> Items => _items;

    /// <summary>Adds <paramref name="item"/>; false when it is in the list already.</summary>
    public bool Add(T item)
    {
        if (IndexOf(item) >= 0)
            return false;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Removes <paramref name="item"/>; false when it was not in the list.</summary>
    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0)
            return false;
        if (_keepOrder)
        {
            _items.RemoveAt(index);
            for (int i = index; i < _items.Count; i++)
                _items[i].RegistryIndex = i;
            return true;
        }
        int last = _items.Count - 1;
        if (index != last)
        {
            _items[index] = _items[last];
            _items[index].RegistryIndex = index;
        }
        _items.RemoveAt(last);
        return true;
    }

    public void RemoveDestroyed()
    {
        _items.RemoveAll(c => c.IsDestroyed);
        for (int i = 0; i < _items.Count; i++)
            _items[i].RegistryIndex = i;
    }

    private int IndexOf(T item)
    {
        // The stored index is a hint: copies of a component carry the original's value.
        int hint = item.RegistryIndex;
        if ((uint)hint < (uint)_items.Count && ReferenceEquals(_items[hint], item))
            return hint;
        return _keepOrder ? _items.IndexOf(item) : -1;
    }
}
