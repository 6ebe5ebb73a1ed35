namespace Volley.Engine.SceneGraph;

/// <summary>
/// Base of every engine-managed thing: scene objects, their nodes, components and shared assets.
/// An engine object can be destroyed (its scene unloaded) while references to it remain; using a
/// destroyed scene object fails with <see cref="ObjectDisposedException"/>.
/// </summary>
public abstract class EngineObject
{
    // Components and nodes go by their scene object's name, so only assets and scene objects keep one.
    public abstract string Name { get; set; }

    /// <summary>True once the scene that held this object has been unloaded.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>
/// A shared authored asset (a material, a mesh, a sprite, the data asset). Copies of scene objects
/// keep referring to the same asset instead of copying it.
/// </summary>
public abstract class Asset : EngineObject
{
    private string _name = string.Empty;

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }
}
