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

    /// <summary>Makes a child object under this one (in the same scene, or in the same template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Scene);
        Scene?.Register(child);
        child.Node.AttachRaw(Node);
        child.RefreshActiveState();
        return child;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed)
            throw new ObjectDisposedException(Name, $"The scene object '{Name}' was destroyed with its scene.");
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActiveState();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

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
    /// Inactive descendants are searched only with <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInScene && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Node.Children)
        {
            var obj = child.SceneObject;
            if (!includeInactive && !obj._activeSelf)
                continue;
            var found = obj.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(results);
        foreach (var child in Node.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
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

    /// <summary>Recomputes the active-in-scene state of this object and its subtree and runs the hooks.</summary>
    internal void RefreshActiveState()
    {
        bool parentActive = Node.Parent == null
            ? Scene is { IsLive: true }
            : Node.Parent.SceneObject._activeInScene;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInScene)
            return;
        _activeInScene = now;
        var lifecycle = Scene!.World.Lifecycle;
        if (now)
        {
            // Snapshot: a hook may add components or children.
            var components = _components.ToArray();
            foreach (var c in components)
                lifecycle.Activated(c);
            foreach (var child in Node.Children.ToArray())
                child.SceneObject.RefreshActiveState();
        }
        else
        {
            var components = _components.ToArray();
            foreach (var c in components)
                lifecycle.Deactivated(c);
            foreach (var child in Node.Children.ToArray())
                child.SceneObject.RefreshActiveState();
        }
    }

    /// <summary>
    /// Brings this one object to its active state without touching the children (used when a scene
    /// goes live, where every object is visited in creation order).
    /// </summary>
    internal void RefreshActiveStateShallow()
    {
        bool parentActive = Node.Parent == null ? Scene is { IsLive: true } : Node.Parent.SceneObject.ComputeActive();
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInScene)
            return;
        _activeInScene = now;
        var lifecycle = Scene!.World.Lifecycle;
        foreach (var c in _components.ToArray())
        {
            if (now)
                lifecycle.Activated(c);
            else
                lifecycle.Deactivated(c);
        }
    }

    private bool ComputeActive()
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            if (!n.SceneObject._activeSelf || n.SceneObject.IsDestroyed)
                return false;
        }
        return Scene is { IsLive: true };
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

    internal void AttachCopiedComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
}
