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
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        // Quaternion products apply the right operand first: z, then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        // Columns of R = Ry·Rx·Rz: R12 = −sin x, R02 = sin y cos x, R22 = cos y cos x,
        // R10 = cos x sin z, R11 = cos x cos z.
        float sinX = Math.Clamp(-ez.Y, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(ez.X, ez.Z);
            z = MathF.Atan2(ex.Y, ey.Y);
        }
        else
        {
            // Looking straight up or down: y and z turn about the same axis; put it all in y.
            z = 0f;
            y = MathF.Atan2(-ex.Z, ex.X);
        }
        return new Vector3(Normalize(x * RadToDeg), Normalize(y * RadToDeg), Normalize(z * RadToDeg));
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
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
