using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Vector and rotation helpers. The world is Y-up with Z forward and X right; rotations compose as
/// parent * local, Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public static class VectorMath
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 EulerAngles(this Quaternion q)
    {
        // In double: near a pitch of ±90° the terms are differences of nearly equal numbers, and
        // float arithmetic there (with the pole case taken early) was off by a quarter of a degree.
        var n = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (n < 1e-12) return Vector3.Zero;
        double qx = q.X / n, qy = q.Y / n, qz = q.Z / n, qw = q.W / n;
        // Rotation matrix terms for q = Ry * Rx * Rz.
        var sinX = Math.Clamp(2.0 * (qw * qx - qy * qz), -1.0, 1.0);
        double x, y, z;
        if (Math.Abs(sinX) >= 0.9999999)
        {
            // At the pole only the sum (or difference) of yaw and roll is defined: it all goes to yaw.
            x = Math.CopySign(Math.PI / 2.0, sinX);
            y = Math.Atan2(-2.0 * (qx * qz - qw * qy), 1.0 - 2.0 * (qy * qy + qz * qz));
            z = 0.0;
        }
        else
        {
            x = Math.Asin(sinX);
            y = Math.Atan2(2.0 * (qx * qz + qw * qy), 1.0 - 2.0 * (qx * qx + qy * qy));
            z = Math.Atan2(2.0 * (qx * qy + qw * qz), 1.0 - 2.0 * (qx * qx + qz * qz));
        }
        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(x * toDegrees)), Wrap360((float)(y * toDegrees)), Wrap360((float)(z * toDegrees)));
    }

    private static float Wrap360(float deg)
    {
        var r = deg % 360f;
        if (r < 0f) r += 360f;
        return r >= 359.9995f ? 0f : r;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? upHint = null)
    {
        var up = upHint ?? Vector3.UnitY;
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the turn between them, a⁻¹·b: the arc cosine of a dot product near 1 can't tell
        // angles below about a sixth of a degree apart, the arc tangent of its parts can.
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X; var vy = velocity.Y; var vz = velocity.Z;
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l2 = v.LengthSquared();
        return l2 > max * max ? v * (max / MathF.Sqrt(l2)) : v;
    }

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
