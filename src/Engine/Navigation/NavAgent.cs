using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Navigation;

/// <summary>
/// Moves its node over the ground plane toward a destination at <see cref="Speed"/>, turning it
/// to face where it goes, inside the world's walkable area and a little apart from neighbouring
/// agents. The world's <see cref="NavigationSystem"/> moves it once per frame in the navigation
/// phase, while the object is active in the scene and the component enabled; the node's height
/// is never changed. Main thread only.
/// </summary>
public sealed class NavAgent : Component
{
    internal NavigationSystem? Registry;
    internal int RegistryIndex = -1;
    internal long RegistrationOrder;

    /// <summary>Walking speed in world units per second of game time; default 3.5.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>
    /// The agent holds its place while set: it does not walk and neighbours do not push it (they
    /// walk around it). The destination is kept.
    /// </summary>
    public bool IsStopped { get; set; }

    /// <summary>The agent counts as arrived within this ground distance of its destination; default 0.05.</summary>
    public float StoppingDistance { get; set; } = 0.05f;

    /// <summary>
    /// Half the distance kept to a neighbour of the same size, in local units (scaled by the
    /// node's larger horizontal world scale); 0 keeps no distance. Default 0.25.
    /// </summary>
    public float Radius { get; set; } = 0.25f;

    /// <summary>Turning speed toward the walking direction in degrees per second; 0 or less turns at once. Default 720.</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>The last destination given (a destination outside the walkable area is reached at its nearest walkable point).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True from <see cref="SetDestination"/> until <see cref="ResetPath"/>.</summary>
    public bool HasDestination { get; private set; }

    /// <summary>Ground distance to the destination at the last step; 0 without a destination.</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>Movement of the last step in world units per second (y is 0).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Gives the agent a destination; it sets off at the next navigation step.</summary>
    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        HasDestination = true;
    }

    /// <summary>Forgets the destination; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        RemainingDistance = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnActivate() => World.Navigation.Register(this);

    protected internal override void OnDeactivate()
    {
        Velocity = Vector3.Zero;
        Registry?.Unregister(this);
    }

    protected internal override void OnCopied()
    {
        Registry = null;
        RegistryIndex = -1;
        RegistrationOrder = 0;
        Velocity = Vector3.Zero;
    }
}
