/*
 * Turns the value of a colour tag into a Color32 without throwing on bad input. A leading "#"
 * sends the rest to the hex reader, which works digit by digit for short forms and on one 32-bit
 * number for long ones. Other values are matched against a fixed list of names, ignoring case.
 */
using System.Globalization;

namespace Platform.Quorv;

/// <summary>The colours a rich text's "&lt;color=…&gt;" tag names: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
public static class QuorvColors
{
    /// <summary>Reads a colour value; false when it is none of the forms above.</summary>
    public static bool TryParse(ReadOnlySpan<char> value, out Color32 colour)
    {
        colour = default;
        if (value.Length > 0 && value[0] == '#')
            return TryParseHex(value[1..], out colour);
        // A value over 16 characters matches no name, so it is not copied into a string just to
        // fail.
        switch (value.Length > 16 ? string.Empty : value.ToString().ToLowerInvariant())
        {
            case "black": colour = new Color32(0, 0, 0, 255); return true;
            case "white": colour = new Color32(255, 255, 255, 255); return true;
            case "red": colour = new Color32(255, 0, 0, 255); return true;
            case "green": colour = new Color32(0, 255, 0, 255); return true;
            case "blue": colour = new Color32(0, 0, 255, 255); return true;
            case "yellow": colour = new Color32(255, 255, 0, 255); return true;
            case "orange": colour = new Color32(255, 128, 0, 255); return true;
            case "purple": colour = new Color32(160, 32, 240, 255); return true;
            case "cyan": colour = new Color32(0, 255, 255, 255); return true;
            case "magenta": colour = new Color32(255, 0, 255, 255); return true;
            case "grey" or "gray": colour = new Color32(128, 128, 128, 255); return true;
            default: return false;
        }
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color32 colour)
    {
        colour = default;
        if (hex.Length is 3 or 4)
        {
            Span<byte> c = stackalloc byte[4];
            // Alpha starts opaque, and a fourth digit overwrites it.
            c[3] = 255;
            for (var i = 0; i < hex.Length; i++)
            {
                if (!byte.TryParse(hex.Slice(i, 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                    return false;
                // Multiplying by 17 doubles the digit: "8" becomes 136, which is 0x88.
                c[i] = (byte)(v * 17);
            }
            colour = new Color32(c[0], c[1], c[2], c[3]);
            return true;
        }
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n))
            return false;
        // Six digits gain an opaque alpha byte, so FF8000 becomes FF8000FF and both lengths unpack
        // alike.
        if (hex.Length == 6)
            n = (n << 8) | 0xFF;
        colour = new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        return true;
    }
}
