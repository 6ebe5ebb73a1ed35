using Volley.Engine.SceneGraph;

namespace Volley.Engine.Physics;

/// <summary>
/// A volume of a scene object for raycasts and trigger contacts, placed in the frame of the
/// object's node (so it moves, turns and scales with it). Its layer is the scene object's
/// <see cref="SceneObject.Layer"/>. It takes part in physics while its object is active in the
/// scene and the component is enabled (<see cref="Component.Enabled"/>); disabling it while it
/// touches a trigger ends that contact (an exit at the next physics step).
/// A trigger collider (<see cref="IsTrigger"/>) reports the colliders that enter and leave it
/// through <see cref="ITriggerReceiver"/>. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsSystem? Registry;
    internal int RegistryIndex = -1;
    internal int RegistrationId;

    private protected Collider()
    {
    }

    /// <summary>A trigger volume reports overlaps instead of being a solid surface.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The scene object's layer, 0 to 31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The collider in world space, from the node's current placement.</summary>
    internal abstract ColliderShape ComputeShape();

    protected internal override void OnActivate() => World.Physics.Register(this);

    protected internal override void OnDeactivate() => Registry?.Unregister(this);

    protected internal override void OnCopied()
    {
        Registry = null;
        RegistryIndex = -1;
        RegistrationId = 0;
    }
}
