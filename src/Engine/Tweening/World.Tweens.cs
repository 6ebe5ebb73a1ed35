using Volley.Engine.Tweening;

namespace Volley.Engine;

public sealed partial class World
{
    private TweenRunner? _tweens;

    /// <summary>The tweening service, stepped in <see cref="FramePhase.Tweens"/>.</summary>
    public TweenRunner Tweens => _tweens ??= AddSystem(new TweenRunner(this));
}
