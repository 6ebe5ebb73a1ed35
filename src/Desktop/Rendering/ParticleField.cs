using System.Numerics;
using Volley.Engine.Particles;
using EngineColor = Volley.Engine.Rendering.Color;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Where the particles of one play of an effect are at a moment: the same every time for the same
/// look, play and elapsed time, so drawing needs no particle state. Each particle flies from the
/// origin in a direction and at a speed drawn from a hash of the seed, the play and its index,
/// falls under gravity and shrinks to nothing as the effect ends.
/// </summary>
internal static class ParticleField
{
    /// <summary>Colour steps of a fade; fading particles share a few colours so they batch.</summary>
    public const int FadeSteps = 6;

    /// <summary>One particle: centre in world space, edge length, colour.</summary>
    public readonly record struct Particle(Vector3 Position, float Size, EngineColor Color);

    /// <summary>
    /// Appends to <paramref name="output"/> every particle still visible <paramref name="elapsed"/>
    /// seconds into an effect of <paramref name="duration"/> seconds placed at
    /// <paramref name="origin"/> with uniform <paramref name="scale"/>.
    /// </summary>
    public static void Collect(in ParticleLook look, int play, float elapsed, float duration,
        Vector3 origin, float scale, List<Particle> output)
    {
        if (!(duration > 0f) || elapsed < 0f || elapsed >= duration || look.Count <= 0 || scale <= 0f)
            return;
        float life = elapsed / duration;
        int count = Math.Min(look.Count, 4096);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash((uint)look.Seed, (uint)play, (uint)i);
            float u1 = Unit(ref h), u2 = Unit(ref h), u3 = Unit(ref h);
            Vector3 direction;
            float speed = look.Speed * (0.45f + 0.55f * u3);
            float gravity = look.Gravity;
            float size = look.Size;
            EngineColor color = look.Color;
            float angle = u1 * MathF.Tau;
            switch (look.Kind)
            {
                case ParticleKind.Confetti:
                {
                    // Up and out in a wide cone; air drag makes the flakes drift down slowly.
                    float up = 0.6f + 0.4f * u2;
                    float side = MathF.Sqrt(1f - up * up);
                    direction = new Vector3(MathF.Cos(angle) * side, up, MathF.Sin(angle) * side);
                    gravity *= 0.25f;
                    color = (i & 1) == 0 ? look.Color : look.SecondColor;
                    break;
                }
                case ParticleKind.Sparks:
                {
                    float y = u2 * 2f - 1f;
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
                    direction = new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
                    speed *= 1.8f;
                    size *= 0.6f;
                    float step = MathF.Floor(life * FadeSteps) / FadeSteps;
                    color = EngineColor.Lerp(look.Color, look.SecondColor, step);
                    break;
                }
                default:
                {
                    // Mostly outward and upward, like a splash.
                    float y = 0.1f + 0.9f * u2;
                    float r = MathF.Sqrt(1f - y * y);
                    direction = new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
                    break;
                }
            }
            float t = elapsed;
            var offset = direction * (speed * t);
            offset.Y -= 0.5f * gravity * t * t;
            if (look.Kind == ParticleKind.Confetti)
                offset.X += 0.15f * MathF.Sin(t * 9f + u1 * 20f);
            float shrink = 1f - life * life;
            output.Add(new Particle(origin + offset * scale, size * scale * shrink, color));
        }
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h | 1u;
    }

    private static float Unit(ref uint state)
    {
        // xorshift32: cheap, and good enough to scatter a few dozen particles.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}
