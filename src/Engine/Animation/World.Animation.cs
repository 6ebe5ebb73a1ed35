using Volley.Engine.Animation;

namespace Volley.Engine;

public sealed partial class World
{
    private AnimationSystem? _animation;

    /// <summary>Animators, clip players and particle effects, stepped in <see cref="FramePhase.Animation"/>.</summary>
    public AnimationSystem Animation => _animation ??= AddSystem(new AnimationSystem(this));
}
