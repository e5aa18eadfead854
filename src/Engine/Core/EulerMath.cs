/*
 * Converts both ways between degrees per axis and quaternions, bringing each resulting angle into
 * [0, 360) through Wrap.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Conversions between rotations and Euler angles in degrees (Z, then X, then Y).</summary>
public static class EulerMath
{
    const float ToRadians = MathF.PI / 180f;
    const float ToDegrees = 180f / MathF.PI;

    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRadians, degrees.X * ToRadians, degrees.Z * ToRadians);

    /// <summary>Euler angles in [0, 360) for each axis.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Rounding can push the sine slightly past 1, where Asin would return NaN.
        var sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * ToDegrees), Wrap(yaw * ToDegrees), Wrap(roll * ToDegrees));
    }

    static float Wrap(float degrees)
    {
        // The remainder keeps its sign, so -90 becomes 270. A tiny negative such as -0.0001 would
        // become about 359.9999, which the last check turns into 0.
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }
}
