using System.Numerics;

namespace VantorLib.Effects;

/// <summary>
/// A cubic Bezier segment from <see cref="p0"/> to <see cref="p3"/>, its handles given relative to its
/// ends: the control points are <see cref="p0"/>, <see cref="p0"/> + <see cref="p1"/>,
/// <see cref="p3"/> + <see cref="p2"/> and <see cref="p3"/>.
/// </summary>
/// <remarks>The polynomial's coefficients are kept and computed again only when a point has changed since.</remarks>
public class Bezier
{
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;
    public float ti;

    private Vector3 b0;
    private Vector3 b1;
    private Vector3 b2;
    private Vector3 b3;
    private float Ax;
    private float Ay;
    private float Az;
    private float Bx;
    private float By;
    private float Bz;
    private float Cx;
    private float Cy;
    private float Cz;

    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
    }

    /// <summary>The point at <paramref name="t"/>: <see cref="p0"/> at 0, <see cref="p3"/> at 1.</summary>
    public Vector3 GetPointAtTime(float t)
    {
        CheckConstant();
        var t2 = t * t;
        var t3 = t2 * t;
        return new Vector3(
            Ax * t3 + Bx * t2 + Cx * t + p0.X,
            Ay * t3 + By * t2 + Cy * t + p0.Y,
            Az * t3 + Bz * t2 + Cz * t + p0.Z);
    }

    private void CheckConstant()
    {
        if (p0 == b0 && p1 == b1 && p2 == b2 && p3 == b3)
            return;
        var c = 3f * p1;
        var b = 3f * ((p3 + p2) - (p0 + p1)) - c;
        var a = (p3 - p0) - c - b;
        (Ax, Ay, Az) = (a.X, a.Y, a.Z);
        (Bx, By, Bz) = (b.X, b.Y, b.Z);
        (Cx, Cy, Cz) = (c.X, c.Y, c.Z);
        b0 = p0;
        b1 = p1;
        b2 = p2;
        b3 = p3;
    }
}
