namespace Volley.Engine.Rendering;

/// <summary>What one quality level draws. Read by the desktop renderer every frame.</summary>
public sealed class QualityProfile
{
    public QualityProfile(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Multisample anti-aliasing samples: 0 (off), 2, 4 or 8. Takes effect when the window opens.</summary>
    public int AntiAliasing { get; init; }

    /// <summary>Draw shadows of renderers that cast them.</summary>
    public bool Shadows { get; init; }

    /// <summary>Fraction of the particles of an effect that are drawn, 0 to 1.</summary>
    public float ParticleDensity { get; init; } = 1f;
}
