namespace Volley.Game.Art;

/// <summary>An authored particle effect: what it looks like and how long one play runs (game seconds).</summary>
public readonly record struct ParticleStyle(ParticleLook Look, float Duration)
{
    /// <summary>Gives <paramref name="effect"/> this look and duration.</summary>
    public ParticleEffect ApplyTo(ParticleEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Look = Look;
        effect.Duration = Duration;
        return effect;
    }

    /// <summary>Adds a particle effect with this look and duration to <paramref name="obj"/>.</summary>
    public ParticleEffect AddTo(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ApplyTo(obj.AddComponent<ParticleEffect>());
    }
}
