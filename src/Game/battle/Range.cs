/// <summary>
/// A trigger relay: raises <see cref="onEnter"/> and <see cref="onExit"/> with the other collider
/// when a collider enters or leaves the trigger volume of its object. Listeners are bound by the
/// scene author. Called in the physics phase, on the main thread.
/// </summary>
public class Range : Component, ITriggerReceiver
{
    /// <summary>Raised with the other collider when it enters the trigger volume.</summary>
    public BoundEvent<Collider> onEnter = new();

    /// <summary>Raised with the other collider when it leaves the trigger volume.</summary>
    public BoundEvent<Collider> onExit = new();

    public void OnTriggerEnter(Collider other) => onEnter.Invoke(other);

    public void OnTriggerExit(Collider other) => onExit.Invoke(other);
}
