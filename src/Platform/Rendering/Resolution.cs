/*
 * Compares display modes by value: the operators and the object overload all defer to the typed
 * Equals, so two modes match only when size and refresh rate are identical.
 */
namespace Platform;

/// <summary>A display mode: size in pixels and refresh rate in hertz.</summary>
public struct Resolution : IEquatable<Resolution>
{
    public int width { get; set; }

    public int height { get; set; }

    public int refreshRate { get; set; }

    public readonly bool Equals(Resolution other) => width == other.width && height == other.height && refreshRate == other.refreshRate;

    public override readonly bool Equals(object? obj) => obj is Resolution other && Equals(other);

    /// <summary>
    /// Must use only fields that Equals compares, or equal modes could hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(width, height, refreshRate);

    public static bool operator ==(Resolution a, Resolution b) => a.Equals(b);

    public static bool operator !=(Resolution a, Resolution b) => !a.Equals(b);

    public override readonly string ToString() => width + " x " + height + " @ " + refreshRate + "Hz";
}
