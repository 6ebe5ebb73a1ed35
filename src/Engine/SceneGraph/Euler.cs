using System.Numerics;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// Conversions between Euler angles (degrees) and rotations. An Euler rotation (x, y, z) turns a
/// vector first by z about the z axis, then by x about the x axis, then by y about the y axis, all
/// about the fixed axes; each elementary rotation is the right-handed one, so a positive y angle
/// turns (0, 0, 1) toward (1, 0, 0) and a positive x angle turns it toward (0, −1, 0).
/// </summary>
public static class Euler
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        // Quaternion products apply the right operand first: z, then x, then y.
        return Quaternion.Normalize(ToQuaternionRadians(degrees.X * DegToRad, degrees.Y * DegToRad, degrees.Z * DegToRad));
    }

    /// <summary>
    /// Euler angles of a rotation, each in [0, 360); x is kept within [−90, 90] (as 270 to 360 and
    /// 0 to 90). Looking straight up or down, where y and z turn about the same axis, the turn is
    /// put in y and z is 0.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // The turned z axis is Ry·Rx·(0, 0, 1) = (sin y cos x, −sin x, cos y cos x).
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        float cosX = MathF.Sqrt(ez.X * ez.X + ez.Z * ez.Z);
        float x = MathF.Atan2(-ez.Y, cosX);
        float y, z;
        if (cosX > 1e-6f)
        {
            y = MathF.Atan2(ez.X, ez.Z);
            // z from what is left once y and x are undone, so that rounding in y and x is absorbed
            // here instead of turning the result away from q near the poles.
            var rest = Quaternion.Inverse(ToQuaternionRadians(x, y, 0f)) * q;
            var ex = Vector3.Transform(Vector3.UnitX, rest);
            z = MathF.Atan2(ex.Y, ex.X);
        }
        else
        {
            var ex = Vector3.Transform(Vector3.UnitX, q);
            z = 0f;
            y = MathF.Atan2(-ex.Z, ex.X);
        }
        return new Vector3(Normalize(x * RadToDeg), Normalize(y * RadToDeg), Normalize(z * RadToDeg));
    }

    private static Quaternion ToQuaternionRadians(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z);

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        // Nearly every angle is in range already, and the remainder below is slow; for these it
        // gives the angle itself, −0 included.
        if (degrees >= 0f && degrees < 360f)
            return degrees;
        if (!float.IsFinite(degrees))
            return 0f;
        float r = degrees % 360f;
        if (r < 0f)
            r += 360f;
        return r >= 360f ? 0f : r;
    }

    public static Vector3 Normalize(Vector3 degrees) =>
        new(Normalize(degrees.X), Normalize(degrees.Y), Normalize(degrees.Z));
}
