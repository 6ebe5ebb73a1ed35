using Volley.Engine.UI;

namespace Volley.Game.Art;

/// <summary>
/// The tutorial's pointing hand, as parts of a sprite: palm at the bottom, index finger up, thumb
/// to the left, drawn over a dark outline so it reads on any background. Pressing: the finger is
/// shorter (bent toward the screen) and a touch ring shows above its tip.
/// </summary>
public static class FingerSprites
{
    /// <summary>Width of the dark outline around the hand, pixels.</summary>
    public const float OutlinePixels = 2.5f;

    /// <summary>The outline's colour; it takes the image's alpha.</summary>
    public static readonly Color Outline = new(30f / 255f, 30f / 255f, 40f / 255f, 1f);

    /// <summary>The hand while nothing is touched.</summary>
    public static Sprite Pointing(string name) => new(name, Hand(pressed: false));

    /// <summary>The hand while the screen is touched.</summary>
    public static Sprite Pressing(string name) => new(name, Hand(pressed: true));

    private static List<SpritePart> Hand(bool pressed)
    {
        float tip = pressed ? 0.78f : 0.97f;
        // Corner radii as fractions of the width; boxes as (u0, v0, u1, v1).
        (float U0, float V0, float U1, float V1, float Radius)[] pieces =
        [
            (0.34f, 0.38f, 0.54f, tip, 0.1f),     // index finger: a tall bar with a round tip
            (0.52f, 0.34f, 0.68f, 0.60f, 0.08f),  // folded fingers: three knuckles on the palm's upper right
            (0.64f, 0.30f, 0.80f, 0.56f, 0.08f),
            (0.76f, 0.26f, 0.90f, 0.50f, 0.07f),
            (0.12f, 0.22f, 0.40f, 0.42f, 0.09f),  // thumb, leaning out to the left
            (0.26f, 0.02f, 0.90f, 0.44f, 0.14f),  // palm and wrist
        ];
        var parts = new List<SpritePart>(2 * pieces.Length + 2);
        // The whole outline first, then the whole hand over it.
        foreach (var p in pieces)
            parts.Add(SpritePart.Box(new Vector2(p.U0, p.V0), new Vector2(p.U1, p.V1), p.Radius, Outline, tinted: false, grow: OutlinePixels));
        foreach (var p in pieces)
            parts.Add(SpritePart.Box(new Vector2(p.U0, p.V0), new Vector2(p.U1, p.V1), p.Radius, Color.White, tinted: true));
        if (pressed)
        {
            parts.Add(SpritePart.Ring(new Vector2(0.44f, 0.9f), 0.2f, 0.04f, Outline, tinted: false));
            parts.Add(SpritePart.Ring(new Vector2(0.44f, 0.9f), 0.185f, 0.015f, new Color(1f, 1f, 1f, 0.8f), tinted: true));
        }
        return parts;
    }
}
