/*
 * Adds wave, spread and aim settings to the effect data as plain fields, which the class itself
 * neither checks nor uses.
 */
namespace Quellar;

/// <summary>An effect that fires projectiles in waves.</summary>
public class EmitterBase : EffectBase
{
    public float delay;
    public int waveCount;
    public float waveGap;
    public int emitPerWave;
    public float emitWidth;
    public float emitRadius;
    public float emitAngle;
    public bool syncWidthAndRadius = true;
    public bool average;
    public bool useGaussRng;
    public bool useLocalRotation;
    public float focusRate = -1f;
    public float focusRandom;
    /// <summary>
    /// Null until assigned, so check it before firing.
    /// </summary>
    public ProjectileBase? projectile;
}
