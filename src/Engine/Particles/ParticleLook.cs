using Volley.Engine.Rendering;

namespace Volley.Engine.Particles;

/// <summary>
/// The authored look of a particle effect, enough for the renderer to draw it the same way every
/// time from the effect's elapsed time: particle i starts at the effect's node and flies in a
/// direction and at a speed drawn from a random source seeded with <see cref="Seed"/> plus i (and
/// the play count), pulled down by <see cref="Gravity"/>. Sizes and speeds are in world units at
/// the node's scale 1.
/// </summary>
/// <param name="Kind">How the particles are drawn.</param>
/// <param name="Color">First colour.</param>
/// <param name="SecondColor">Second colour (the alternate flake colour, or the colour sparks fade to).</param>
/// <param name="Count">Number of particles of one play.</param>
/// <param name="Speed">Start speed, world units per second.</param>
/// <param name="Size">Particle size, world units.</param>
/// <param name="Gravity">Downward acceleration, world units per second squared.</param>
/// <param name="Seed">Seed of the particles' directions and speeds.</param>
[Serializable]
public record struct ParticleLook(
    ParticleKind Kind,
    Color Color,
    Color SecondColor,
    int Count,
    float Speed,
    float Size,
    float Gravity,
    int Seed)
{
    /// <summary>A small white burst.</summary>
    public static ParticleLook Default => new(ParticleKind.Burst, Color.White, Color.White, 16, 3f, 0.1f, 9.81f, 0);
}
