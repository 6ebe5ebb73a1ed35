using System.Numerics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tweening;

/// <summary>
/// Tweens of a scene node's placement, from its current value to a target, on the world's
/// <see cref="TweenRunner"/>. The node owns the tween (it ends when the node's scene is unloaded).
/// The tweens keep running while the node's object is inactive. Main thread only.
/// </summary>
public static class NodeTweens
{
    /// <summary>Moves the node's world position to <paramref name="target"/>.</summary>
    public static Tween MoveTo(this SceneNode node, Vector3 target, float duration) =>
        RunnerOf(node).To(node.Position, target, duration, node.PositionSetter, node);

    /// <summary>
    /// <see cref="MoveTo"/> without a handle, running <paramref name="onComplete"/> on arrival; the
    /// tween's record is reused afterwards.
    /// </summary>
    public static void RunMoveTo(this SceneNode node, Vector3 target, float duration, Action? onComplete) =>
        RunnerOf(node).Run(node.Position, target, duration, node.PositionSetter, node, onComplete);

    /// <summary>Moves the node's local position to <paramref name="target"/>.</summary>
    public static Tween LocalMoveTo(this SceneNode node, Vector3 target, float duration) =>
        RunnerOf(node).To(node.LocalPosition, target, duration, node.LocalPositionSetter, node);

    /// <summary>Moves the node's world y to <paramref name="y"/>; x and z are left to whatever else moves them.</summary>
    public static Tween MoveYTo(this SceneNode node, float y, float duration) =>
        RunnerOf(node).To(node.Position.Y, y, duration, v =>
        {
            var p = node.Position;
            p.Y = v;
            node.Position = p;
        }, node);

    /// <summary>Moves the node's local y to <paramref name="y"/>; local x and z are left alone.</summary>
    public static Tween LocalMoveYTo(this SceneNode node, float y, float duration) =>
        RunnerOf(node).To(node.LocalPosition.Y, y, duration, v =>
        {
            var p = node.LocalPosition;
            p.Y = v;
            node.LocalPosition = p;
        }, node);

    /// <summary>Scales the node's local scale to <paramref name="target"/> on all three axes.</summary>
    public static Tween ScaleTo(this SceneNode node, float target, float duration) =>
        node.ScaleTo(new Vector3(target), duration);

    /// <summary>Scales the node's local scale to <paramref name="target"/>, axis by axis.</summary>
    public static Tween ScaleTo(this SceneNode node, Vector3 target, float duration) =>
        RunnerOf(node).To(node.LocalScale, target, duration, node.LocalScaleSetter, node);

    private static TweenRunner RunnerOf(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var scene = node.SceneObject.Scene
            ?? throw new InvalidOperationException($"'{node.Name}' belongs to a template; only nodes of a running scene can be tweened.");
        return scene.World.Tweens;
    }
}
