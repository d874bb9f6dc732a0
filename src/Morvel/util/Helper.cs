namespace morvel.util;

/// <summary>
/// The network framework's static toolbox: text forms of numbers and bytes, file-name escaping, secure
/// random bytes, Diffie-Hellman key exchange and empty or read-only collection views.
/// </summary>
/// <remarks>Class-wide values are written once at class initialisation, so every operation may run on any thread.</remarks>
public static partial class Helper
{
    /// <summary>The digits of base 36, lower case.</summary>
    public const string table36 = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>The hexadecimal digits, lower case.</summary>
    public const string HEX_CHARS = "0123456789abcdef";
}
