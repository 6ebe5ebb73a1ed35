using System.Numerics;
using Raylib_cs;

namespace Volley.Desktop;

/// <summary>
/// The game's icon, drawn in code: a cannon on the grass under the sky, firing three shots in an
/// arc. The window shows it (<see cref="Apply"/>); the Linux package's menu icon
/// (<c>packaging/linux/volley.png</c>) is the same picture at <see cref="PackageSize"/>, written by
/// <see cref="Png"/>.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Side of the menu icon in the Linux package.</summary>
    public const int PackageSize = 256;

    /// <summary>Side of the icon the window gets.</summary>
    public const int WindowSize = 64;

    private static readonly Vector4 Sky = Rgb(0x4f, 0xa8, 0xe8), Grass = Rgb(0x5c, 0xb8, 0x4a), Barrel = Rgb(0x3a, 0x3f, 0x4c),
        Wheel = Rgb(0x6b, 0x45, 0x2a), Shot = Rgb(0xff, 0xd0, 0x3a), Rim = Rgb(0x1f, 0x2a, 0x44);

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels a side, corners transparent.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var rgba = new byte[size * size * 4];
        const int Samples = 4; // per axis: smooth edges
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // u, v from 0 to 1, v upwards.
                        float u = (x + (sx + 0.5f) / Samples) / size;
                        float v = 1f - (y + (sy + 0.5f) / Samples) / size;
                        var c = Sample(u, v);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                rgba[i] = Byte(a > 0 ? sum.X / a : 0);
                rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                rgba[i + 3] = Byte(a);
            }
        }
        return rgba;
    }

    /// <summary>The icon as a PNG file.</summary>
    public static byte[] Png(int size) => PngWriter.Encode(Rgba(size), size, size, keepAlpha: true);

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply()
    {
        var png = Png(WindowSize);
        var image = Raylib.LoadImageFromMemory(".png", png);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // The colour (alpha in W) at a point of the unit square.
    private static Vector4 Sample(float u, float v)
    {
        // A rounded square with a dark rim.
        const float Corner = 0.2f, RimWidth = 0.035f;
        float edge = RoundedBoxDistance(u - 0.5f, v - 0.5f, 0.5f - Corner, Corner);
        if (edge > 0)
            return Vector4.Zero;
        if (edge > -RimWidth)
            return Rim;
        // Three shots in an arc from the muzzle.
        ReadOnlySpan<Vector3> shots = [new(0.58f, 0.62f, 0.045f), new(0.71f, 0.71f, 0.052f), new(0.84f, 0.72f, 0.06f)];
        foreach (var shot in shots)
        {
            if (Vector2.Distance(new Vector2(u, v), new Vector2(shot.X, shot.Y)) < shot.Z)
                return Shot;
        }
        // The barrel: a thick segment pointing up and right, above the wheel.
        var start = new Vector2(0.24f, 0.3f);
        var end = new Vector2(0.46f, 0.48f);
        if (SegmentDistance(new Vector2(u, v), start, end) < 0.085f)
            return Barrel;
        if (Vector2.Distance(new Vector2(u, v), new Vector2(0.3f, 0.27f)) < 0.11f)
            return Wheel;
        return v < 0.3f ? Grass : Vector4.Lerp(Sky, Vector4.One, 0.25f * (1f - v));
    }

    private static float RoundedBoxDistance(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - half, qy = MathF.Abs(y) - half;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);
}
