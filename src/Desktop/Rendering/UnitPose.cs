using System.Numerics;
using Volley.Engine.Animation;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Stands in for the baked vertex clips of a model: an offset and tilt of the whole model in its own
/// space, from the motion the game declared for the clip being played and the position in its loop
/// (<see cref="ClipMotion"/>). A bob lifts the model twice a loop with a slight forward lean; a
/// swing tips it forward and back once a loop, pivoting at its feet; a still clip leaves it as it is.
/// </summary>
internal static class UnitPose
{
    /// <summary>Height of the run bob, as a fraction of the model's height.</summary>
    public const float BobHeight = 0.12f;

    /// <summary>Largest forward tilt of the attack swing, degrees.</summary>
    public const float SwingDegrees = 35f;

    /// <summary>The pose matrix (model space, row vectors) to put in front of the model's node transform.</summary>
    public static Matrix4x4 Of(ClipMotion motion, float normalizedTime, float height = 1f)
    {
        float t = normalizedTime - MathF.Floor(normalizedTime);
        switch (motion)
        {
            case ClipMotion.Bob:
            {
                // Two steps per loop: the model is lowest when a foot lands.
                float bob = MathF.Abs(MathF.Sin(t * MathF.Tau)) * BobHeight * height;
                return Matrix4x4.CreateRotationX(8f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, bob, 0f);
            }
            case ClipMotion.Swing:
            {
                // Wind up in the first fifth of the loop, strike, then come back.
                float swing = t < 0.2f ? -0.3f * (t / 0.2f) : MathF.Sin((t - 0.2f) / 0.8f * MathF.PI) * 1.3f - 0.3f * (1f - (t - 0.2f) / 0.8f);
                // Positive rotation about x tips +y toward +z: the model leans into its target.
                return Matrix4x4.CreateRotationX(swing * SwingDegrees * MathF.PI / 180f);
            }
            default:
                return Matrix4x4.Identity;
        }
    }
}
