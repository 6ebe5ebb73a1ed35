namespace Volley.Engine.Rendering;

/// <summary>
/// The quality levels the presentation offers, lowest first; <see cref="World.QualityLevel"/> picks
/// one. The default set has three: "Low" (no anti-aliasing, no shadows, half the particles),
/// "Medium" (2× anti-aliasing, no shadows) and "High" (4× anti-aliasing, shadows). Main thread only.
/// </summary>
public sealed class QualitySettings
{
    private readonly World _world;
    private readonly QualityProfile[] _levels =
    [
        new("Low") { AntiAliasing = 0, Shadows = false, ParticleDensity = 0.5f },
        new("Medium") { AntiAliasing = 2, Shadows = false, ParticleDensity = 1f },
        new("High") { AntiAliasing = 4, Shadows = true, ParticleDensity = 1f },
    ];

    internal QualitySettings(World world)
    {
        _world = world;
        _world.QualityLevelCount = _levels.Length;
    }

    public IReadOnlyList<QualityProfile> Levels => _levels;

    /// <summary>The profile of the world's current quality level.</summary>
    public QualityProfile Current => _levels[Math.Clamp(_world.QualityLevel, 0, _levels.Length - 1)];
}
