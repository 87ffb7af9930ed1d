using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Euler angles in degrees, applied z, then x, then y, each about the parent's axes (q = qy · qx · qz).
/// Content and code share this convention; read-back angles lie in [0, 360).
/// </summary>
public static class Euler
{
    const double DegToRad = Math.PI / 180.0;
    const double RadToDeg = 180.0 / Math.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        // Computed in double so that quarter and half turns come out exact ((0, 180, 0) has y == 1).
        double hx = x * DegToRad * 0.5, hy = y * DegToRad * 0.5, hz = z * DegToRad * 0.5;
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        // qy * qx
        double ax = cy * sx, ay = sy * cx, az = -sy * sx, aw = cy * cx;
        // (qy * qx) * qz
        double qx = ax * cz + ay * sz;
        double qy = ay * cz - ax * sz;
        double qz = aw * sz + az * cz;
        double qw = aw * cz - az * sz;
        return new Quaternion((float)qx, (float)qy, (float)qz, (float)qw);
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double m12 = 2 * (y * z - w * x);
        double ex, ey, ez;
        if (Math.Abs(m12) < 0.9999995)
        {
            ex = Math.Asin(-m12);
            ey = Math.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
            ez = Math.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
        }
        else
        {
            // Looking straight up or down: z and y turn about the same axis; put it all in y.
            ex = m12 < 0 ? Math.PI / 2 : -Math.PI / 2;
            ey = Math.Atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z));
            ez = 0;
        }
        return new Vector3(Normalize(ex * RadToDeg), Normalize(ey * RadToDeg), Normalize(ez * RadToDeg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Normalize(double degrees)
    {
        double a = degrees % 360.0;
        if (a < 0) a += 360.0;
        float f = (float)a;
        // Values just below 360 round up in single precision.
        return f >= 360f ? 0f : f;
    }
}
