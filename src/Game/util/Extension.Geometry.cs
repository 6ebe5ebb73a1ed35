namespace Core.Manager;

public static partial class Extension
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>
    /// <paramref name="dir"/> turned by the Euler angles <paramref name="rotation"/> (degrees):
    /// first by z about the z axis, then by x about the x axis, then by y about the y axis, all
    /// about the fixed axes: the convention of scene nodes.
    /// </summary>
    public static Vector3 BasicRotationMatrix(Vector3 rotation, Vector3 dir)
    {
        float cz = MathF.Cos(rotation.Z * Deg2Rad), sz = MathF.Sin(rotation.Z * Deg2Rad);
        var v = new Vector3(cz * dir.X - sz * dir.Y, sz * dir.X + cz * dir.Y, dir.Z);
        float cx = MathF.Cos(rotation.X * Deg2Rad), sx = MathF.Sin(rotation.X * Deg2Rad);
        v = new Vector3(v.X, cx * v.Y - sx * v.Z, sx * v.Y + cx * v.Z);
        float cy = MathF.Cos(rotation.Y * Deg2Rad), sy = MathF.Sin(rotation.Y * Deg2Rad);
        return new Vector3(cy * v.X + sy * v.Z, v.Y, -sy * v.X + cy * v.Z);
    }

    /// <summary>
    /// The unit direction of <paramref name="azimuth"/> and <paramref name="altitude"/> (degrees;
    /// altitude 0 is straight down, 90 horizontal, 180 straight up; azimuth 0 is +x, 90 is −z),
    /// turned by <paramref name="rotation"/> unless <paramref name="isGlobal"/>.
    /// </summary>
    public static Vector3 GetSpaceDirection(Vector3 rotation, float azimuth, float altitude, bool isGlobal)
    {
        float a = (altitude - 90f) * Deg2Rad;
        float b = (azimuth + 90f) * Deg2Rad;
        var d = new Vector3(MathF.Sin(b) * MathF.Cos(a), MathF.Sin(a), MathF.Cos(b) * MathF.Cos(a));
        return isGlobal ? d : BasicRotationMatrix(rotation, d);
    }

    /// <summary>The horizontal direction of <paramref name="angle"/> degrees from +z toward +x.</summary>
    public static Vector3 AngleToDirY(float angle) =>
        new(MathF.Sin(angle * Deg2Rad), 0f, MathF.Cos(angle * Deg2Rad));

    /// <summary>The horizontal angle of <paramref name="direction"/>, degrees from +z toward +x, in [−180, 180].</summary>
    public static float DirToAngleXZ(Vector3 direction)
    {
        var n = NormalizedOrZero(direction);
        return MathF.Atan2(n.X, n.Z) * Rad2Deg;
    }

    /// <summary>The angle of <paramref name="direction"/> in the x-y plane, degrees from straight down toward +x.</summary>
    public static float DirToAngleXY(Vector3 direction)
    {
        var n = NormalizedOrZero(direction);
        // A zero vector gives atan2(0, −0) = 180 degrees.
        return MathF.Atan2(n.X, -n.Y) * Rad2Deg;
    }

    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// Reduces an angle by whole turns: from 0 up into (−180, 180]; a negative angle keeps its
    /// sign and lands in (−360, 0].
    /// </summary>
    public static float WrapAngle(float angle)
    {
        float r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    /// <summary>A negative angle brought into (0, 360]; an angle of 0 or more unchanged.</summary>
    public static float UnWrapAngle(float angle) =>
        angle >= 0f ? angle : 360f - (-angle % 360f);

    public static Vector3 ToVector3(this Vector2 value) => new(value.X, value.Y, 0f);

    public static Vector2 ToVector2(this Vector3 value) => new(value.X, value.Y);

    public static Vector2 ToXZ(this Vector3 value) => new(value.X, value.Z);

    /// <summary>A ground-plane point: (x, 0, y).</summary>
    public static Vector3 Vec23XZ(this Vector2 value) => new(value.X, 0f, value.Y);

    public static Vector2 Vec32XZ(this Vector3 value) => new(value.X, value.Z);

    public static Vector3 Vec3MinusY(this Vector3 value) => new(value.X, 0f, value.Z);

    /// <summary>Maps <paramref name="value"/> linearly from [from1, to1] to [from2, to2], without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    public static float Remap(int value, float from1, float to1, float from2, float to2) =>
        Remap((float)value, from1, to1, from2, to2);

    /// <summary>Maps an integer range onto a segment between two points, without clamping.</summary>
    public static Vector3 Remap(int value, int from1, int to1, Vector3 from2, Vector3 to2)
    {
        float t = (float)(value - from1) / (to1 - from1);
        return from2 + t * (to2 - from2);
    }

    public static Vector3 Remap(float value, float from1, float to1, Vector3 from2, Vector3 to2)
    {
        float t = (value - from1) / (to1 - from1);
        return from2 + t * (to2 - from2);
    }

    /// <summary>A cyclic index: <paramref name="idx"/> wrapped into 0 to <paramref name="n"/> − 1 for a positive <paramref name="n"/>.</summary>
    public static int RepIdx(int idx, int n) => (int)Rep(idx, n);

    /// <summary>Floored remainder of <paramref name="f"/> by <paramref name="n"/>, clamped between 0 and <paramref name="n"/>.</summary>
    internal static float Rep(float f, float n)
    {
        if (n >= 0f)
        {
            float v = f - MathF.Floor(f / n) * n;
            return v < 0f ? 0f : v > n ? n : v;
        }
        float w = MathF.Floor(f / n) * n - f;
        return w < 0f ? -0f : w > -n ? n : -w;
    }

    /// <summary>
    /// The fraction to move toward a target in a step of <paramref name="dt"/> seconds so that the
    /// fraction <paramref name="smoothing"/> of the distance remains after one second, however the
    /// second is divided into steps.
    /// </summary>
    public static float Damp(float smoothing, float dt) => 1f - MathF.Pow(smoothing, dt);
}
