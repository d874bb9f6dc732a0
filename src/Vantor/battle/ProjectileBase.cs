using System.Numerics;
using VantorLib.Effects;

namespace Quellar;

/// <summary>A projectile effect: how it flies, how big it hits and what it leaves.</summary>
public class ProjectileBase : EffectBase
{
    public float delay;
    public Vector4 speeds;
    public float traceRate;
    public float size = 0.2f;
    public float wallSize = 0.2f;
    public EffectDict? hitEffect;
}
