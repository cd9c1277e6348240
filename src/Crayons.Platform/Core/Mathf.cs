/*
 * Stateless helpers for clamping, interpolation, angles in degrees and vector conversion;
 * DeltaAngle builds on Repeat360, and Lerp on Clamp01.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Crayons.Platform;

/// <summary>Small float helpers in the shapes game code expects.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// The lower bound is tested first, and NaN passes through because both comparisons are false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);
    /// <summary>
    /// Stays between the ends: t = 1.5 gives the same result as t = 1.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Nearest integer, halves to even.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Angle normalised into [0, 360).</summary>
    public static float Repeat360(float degrees)
    {
        // The remainder keeps the sign of the input, so -90 stays -90 here and becomes 270 below.
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative such as -0.000001 rounds to exactly 360 when 360 is added, which would
        // break the open upper end.
        return r >= 360f ? 0f : r;
    }

    /// <summary>Signed shortest difference from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        // From 350 to 10 gives -340, then 20; from 10 to 350 gives 340, then -20.
        var d = Repeat360(to - from);
        return d > 180f ? d - 360f : d;
    }

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
}
