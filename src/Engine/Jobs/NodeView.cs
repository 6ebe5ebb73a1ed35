using System.Numerics;

namespace Volley.Engine.Jobs;

/// <summary>
/// What one invocation of a node job sees of its node: values read on the main thread just before
/// the job was scheduled, so the invocation never touches the scene graph.
/// </summary>
public readonly struct NodeView
{
    internal NodeView(Vector3 position)
    {
        Position = position;
    }

    /// <summary>The node's world position when the job was scheduled.</summary>
    public Vector3 Position { get; }
}
