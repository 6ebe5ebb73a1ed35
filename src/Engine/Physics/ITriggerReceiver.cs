namespace Volley.Engine.Physics;

/// <summary>
/// Implemented by a component that wants to know when its object's colliders start or stop
/// touching a trigger volume (or, on a trigger's own object, when other colliders enter or leave
/// it). Called on the main thread in the physics phase of the frame, inside the engine's callback
/// guard, only while the component's object is active in the scene and the component enabled.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>A collider of this object and <paramref name="other"/> started to overlap.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>A collider of this object and <paramref name="other"/> stopped overlapping.</summary>
    void OnTriggerExit(Collider other);
}
