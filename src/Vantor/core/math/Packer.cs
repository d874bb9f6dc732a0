/*
 * Quantises each component to 12, 8 or 6 bits and sums them as integers, the first in the lowest
 * bits, so each overload fills 24 bits.
 */
using System.Numerics;

namespace VantorLib;

/// <summary>Packs colour components of 0..1 into one float (at most 2^24 - 1, so exact).</summary>
public static class Packer
{
    public static float ToFloat(float x, float y) => Part(x, 4095) + Part(y, 4095) * (1 << 12);

    public static float ToFloat(float x, float y, float z) =>
        Part(x, 255) + Part(y, 255) * (1 << 8) + Part(z, 255) * (1 << 16);

    public static float ToFloat(float x, float y, float z, float w) =>
        Part(x, 63) + Part(y, 63) * (1 << 6) + Part(z, 63) * (1 << 12) + Part(w, 63) * (1 << 18);

    public static float ToFloat(Vector4 v) => ToFloat(v.X, v.Y, v.Z, v.W);

    private static int Part(float value, int scale)
    {
        // Math.Clamp passes NaN through, so it is turned into 0 first.
        var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        // Rounds down: 0.5 at scale 255 is 127.5 and gives 127.
        return (int)MathF.Floor(clamped * scale);
    }
}
