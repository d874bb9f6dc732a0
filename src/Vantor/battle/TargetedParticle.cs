using System.Numerics;
using Platform;

namespace Quellar.Effects;

/// <summary>
/// Steers every particle of the system on its object to <see cref="target"/> (the world origin without one)
/// and removes it on arrival; the sideways motion fades out over <see cref="speedLerpTime"/> after a wait of
/// <see cref="speedLerpDelay"/> from the moment its lifetime is capped at <see cref="startLifeTime"/>.
/// </summary>
/// <remarks>Main thread only. The work arrays are kept between frames; survivors go back in reverse order.</remarks>
public class TargetedParticle : MonoBehaviour
{
    public ParticleSystem? system;
    protected Particle[] particles = [];
    private Particle[] survivors = [];
    public Transform? target;
    public float addSpeed = 30f;
    public float speedLerpDelay;
    public float speedLerpTime = 0.6f;
    public float startLifeTime = 100f;
    public float minDistance;

    public int particleCount => system is not null && system.IsAlive ? system.particleCount : 0;

    protected override System.Collections.IEnumerator? Start()
    {
        system = GetComponent<ParticleSystem>();
        return null;
    }

    protected override void Update()
    {
        if (system is null || !system.IsAlive)
            return;
        var n = ParticleWork.Fetch(system, ref particles, ref survivors);
        var dt = Time.deltaTime;
        var goal = target is not null && target.IsAlive ? target.position : Vector3.Zero;
        var kept = 0;
        for (var i = n - 1; i >= 0; i--)
        {
            var p = particles[i];
            if (p.remainingLifetime > startLifeTime)
                p.remainingLifetime = startLifeTime;
            else if (p.remainingLifetime <= 0f)
                continue;
            var t = startLifeTime - speedLerpDelay - p.remainingLifetime;
            var d = goal - p.position;
            var v = p.velocity;
            if (t >= 0f && t < speedLerpTime)
            {
                var dir = Vectors.NormalizeOrZero(d);
                var along = Vector3.Dot(v, dir);
                var s = t / speedLerpTime;
                var s2 = s * s;
                p.velocity = (v - dir * along) * (1f - s2 * s2) + dir * (along + dt * addSpeed);
            }
            else if (t >= speedLerpTime)
            {
                v = Vectors.NormalizeOrZero(d) * (v.Length() + dt * addSpeed);
                p.velocity = v;
            }
            if (d.Length() < dt * v.Length() + minDistance)
                continue;
            survivors[kept++] = p;
        }
        if (system.particleCount > 0)
            system.SetParticles(survivors, kept);
    }
}
