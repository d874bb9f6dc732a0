namespace morvel.util;

public static partial class Helper
{
    // A negative int32 magnitude needs at most 7 base-36 digits, plus the sign.
    private const int MaxBase36Length = 8;

    /// <summary>n in base 36 with the digits of <see cref="table36"/>, "-" first when negative.</summary>
    public static string toString36(int n)
    {
        // The magnitude as unsigned, so the lowest int32 gives the digits of 2^31.
        var magnitude = n < 0 ? (uint)-(long)n : (uint)n;
        Span<char> buffer = stackalloc char[MaxBase36Length];
        var pos = buffer.Length;
        while (magnitude >= 36)
        {
            buffer[--pos] = table36[(int)(magnitude % 36)];
            magnitude /= 36;
        }
        buffer[--pos] = table36[(int)magnitude];
        if (n < 0)
            buffer[--pos] = '-';
        return new string(buffer[pos..]);
    }

    /// <summary>Two lower-case hexadecimal digits per byte, high nibble first.</summary>
    public static string toHexString(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        return Convert.ToHexStringLower(b);
    }

    /// <summary>Two lower-case hexadecimal digits for each of the <paramref name="len"/> bytes from <paramref name="off"/>; empty when <paramref name="len"/> ≤ 0.</summary>
    public static string toHexString(byte[] b, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (len <= 0)
            return string.Empty;
        return Convert.ToHexStringLower(b.AsSpan(off, len));
    }

    /// <summary>
    /// Escapes a text into letters, digits, "-" and "_": other code units below 256 become "-" and two hex
    /// digits, the rest "_" and four.
    /// </summary>
    public static string toFileNameString(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var length = 0;
        foreach (var c in s)
            length += IsFileNameSafe(c) ? 1 : c < 256 ? 3 : 5;
        return string.Create(length, s, static (dest, text) =>
        {
            var pos = 0;
            foreach (var c in text)
            {
                if (IsFileNameSafe(c))
                {
                    dest[pos++] = c;
                }
                else if (c < 256)
                {
                    dest[pos++] = '-';
                    dest[pos++] = HEX_CHARS[c >> 4];
                    dest[pos++] = HEX_CHARS[c & 0xF];
                }
                else
                {
                    dest[pos++] = '_';
                    dest[pos++] = HEX_CHARS[c >> 12];
                    dest[pos++] = HEX_CHARS[(c >> 8) & 0xF];
                    dest[pos++] = HEX_CHARS[(c >> 4) & 0xF];
                    dest[pos++] = HEX_CHARS[c & 0xF];
                }
            }
        });
    }

    /// <summary>Reverses <see cref="toFileNameString"/>; hexadecimal digits may be in either case.</summary>
    /// <exception cref="FormatException">An escape is cut short or holds a non-hexadecimal character.</exception>
    public static string fromFileNameString(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var result = new System.Text.StringBuilder(s.Length);
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i++];
            var digits = c switch
            {
                '_' => 4,
                '-' => 2,
                _ => 0,
            };
            if (digits == 0)
            {
                result.Append(c);
                continue;
            }
            if (s.Length - i < digits)
                throw new FormatException("Escape '" + c + "' at " + (i - 1) + " needs " + digits + " hexadecimal digits");
            var value = 0;
            for (var end = i + digits; i < end; i++)
                value = (value << 4) | HexValue(s, i);
            result.Append((char)value);
        }
        return result.ToString();
    }

    private static bool IsFileNameSafe(char c) => char.IsAsciiLetterOrDigit(c);

    private static int HexValue(string s, int index)
    {
        var c = s[index];
        if (char.IsAsciiHexDigit(c))
            return c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
        throw new FormatException("Not a hexadecimal digit at " + index + ": '" + c + "'");
    }
}
