using Volley.Engine.Physics;

namespace Volley.Engine;

public sealed partial class World
{
    private PhysicsSystem? _physics;

    /// <summary>Colliders, raycasts and trigger contacts of this world (stepped in the physics phase).</summary>
    public PhysicsSystem Physics => _physics ??= AddSystem(new PhysicsSystem(this));
}
