using System.Buffers;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// An entity of a scene: a name, a tag, a layer, an active flag, a <see cref="SceneNode"/> and the
/// components it carries. An object is active in the scene when it and every ancestor are active
/// and it belongs to a loaded scene. A template (see <see cref="CreateTemplate"/>) belongs to no
/// scene: it is authored content that copies are made of, and its components never run.
/// Main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private string _name = string.Empty;
    private bool _activeSelf = true;
    private bool _activeInScene;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Node = new SceneNode(this);
    }

    /// <summary>Makes a template: an object outside every scene, for pools and copies.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(name, null);
        obj.Node.AttachRaw(null);
        return obj;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public SceneNode Node { get; }

    /// <summary>The scene the object belongs to; null for a template.</summary>
    public Scene? Scene { get; }

    public bool IsTemplate => Scene == null;

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and picking layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, in a loaded scene.</summary>
    public bool ActiveInScene => _activeInScene;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Makes a child object under this one, as its last child (in the same scene, or in the same
    /// template). In a live scene it is active at once, so components added to it are created as
    /// they are added.
    /// </summary>
    public SceneObject CreateChild(string name)
    {
        ThrowIfDestroyed();
        var child = new SceneObject(name, Scene);
        Scene?.Register(child);
        child.Node.AttachRaw(Node);
        child.RefreshActiveState();
        return child;
    }

    /// <summary>
    /// Sets the object's own active flag. Activating runs the creation hooks of components that
    /// have never been active, then the activation hooks, for this object and its now active
    /// descendants; deactivating drops every routine of their components and runs the deactivation
    /// hooks. Fails with <see cref="ObjectDisposedException"/> once the object's scene is unloaded.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActiveState();
    }

    /// <summary>Adds a component; on an object active in the scene it is created and activated at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or a new one added to this object.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                results.Add(t);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var found = n.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or below it, depth first in child order.
    /// Without <paramref name="includeInactive"/> only active objects are searched (in a scene that
    /// is being built and in a template: objects whose own flag and their ancestors' are set).
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy())
            return null;
        return FindInSubtree<T>(includeInactive);
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first, appended to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy())
            return;
        CollectInSubtree(results, includeInactive);
    }

    private T? FindInSubtree<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Node.ChildList)
        {
            var obj = child.SceneObject;
            if (!includeInactive && !obj._activeSelf)
                continue;
            var found = obj.FindInSubtree<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    private void CollectInSubtree<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        foreach (var child in Node.ChildList)
        {
            var obj = child.SceneObject;
            if (includeInactive || obj._activeSelf)
                obj.CollectInSubtree(results, includeInactive);
        }
    }

    internal void Attach(Component component)
    {
        if (component.SceneObject != null)
            throw new InvalidOperationException("A component belongs to one scene object.");
        component.SceneObject = this;
        _components.Add(component);
        if (_activeInScene)
            Scene!.World.Lifecycle.Activated(component);
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDisposedException(Name, $"The scene object '{Name}' was destroyed with its scene.");
    }

    /// <summary>
    /// Recomputes the active-in-scene state of this object and its subtree and runs the hooks:
    /// this object's components first, then the children in child order.
    /// </summary>
    internal void RefreshActiveState()
    {
        bool now = _activeSelf && !IsDestroyed && ParentActiveInScene();
        if (now == _activeInScene)
            return;
        _activeInScene = now;
        var lifecycle = Scene!.World.Lifecycle;
        // Components added by a hook are brought up by AddComponent itself.
        int componentCount = _components.Count;
        for (int i = 0; i < componentCount; i++)
        {
            if (now)
                lifecycle.Activated(_components[i]);
            else
                lifecycle.Deactivated(_components[i]);
            // A hook flipped this object back: that nested change has dealt with the rest.
            if (_activeInScene != now)
                return;
        }
        var children = Node.ChildList;
        int childCount = children.Count;
        if (childCount == 0)
            return;
        // A hook may re-parent children; walk the children as they stood, without allocating.
        var snapshot = ArrayPool<SceneNode>.Shared.Rent(childCount);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < childCount; i++)
                snapshot[i].SceneObject.RefreshActiveState();
        }
        finally
        {
            Array.Clear(snapshot, 0, childCount);
            ArrayPool<SceneNode>.Shared.Return(snapshot);
        }
    }

    /// <summary>
    /// Sets the active-in-scene state of this subtree without running any hook: the first half of a
    /// scene going live, so that creation hooks see the whole scene as it will be.
    /// </summary>
    internal void SetLiveStateRaw(bool parentActive)
    {
        _activeInScene = _activeSelf && !IsDestroyed && parentActive;
        foreach (var child in Node.ChildList)
            child.SceneObject.SetLiveStateRaw(_activeInScene);
    }

    private bool ParentActiveInScene()
    {
        var parent = Node.Parent;
        return parent == null ? Scene is { IsLive: true } : parent.SceneObject._activeInScene;
    }

    /// <summary>
    /// Active itself and under active parents, whether or not its scene is live yet: what a search
    /// sees while a scene is being built, and in a template.
    /// </summary>
    internal bool ActiveInHierarchy()
    {
        if (Scene is { IsLive: true })
            return _activeInScene;
        for (var n = Node; n != null; n = n.Parent)
        {
            if (!n.SceneObject._activeSelf)
                return false;
        }
        return !IsDestroyed;
    }

    /// <summary>Marks the object destroyed without running hooks (the scene is being discarded).</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Node.IsDestroyed = true;
        _activeInScene = false;
        foreach (var c in _components)
            c.IsDestroyed = true;
    }

    /// <summary>Makes room for <paramref name="count"/> components in all, so a copy's list is as long as it needs.</summary>
    internal void ReserveComponents(int count)
    {
        if (_components.Capacity < count)
            _components.Capacity = count;
    }

    internal void AttachCopiedComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
}
