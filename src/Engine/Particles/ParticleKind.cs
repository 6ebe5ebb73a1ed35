namespace Volley.Engine.Particles;

/// <summary>How the renderer draws a particle effect.</summary>
public enum ParticleKind
{
    /// <summary>Round blobs thrown outward from the centre (blood, dust, smoke puffs).</summary>
    Burst,

    /// <summary>Flat coloured flakes thrown upward that flutter down, alternating the two colours.</summary>
    Confetti,

    /// <summary>Small streaks flying out fast, fading from the first colour to the second.</summary>
    Sparks,
}
