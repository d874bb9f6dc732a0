using Platform;

namespace Quellar;

/// <summary>The per-frame fetch of a particle system's whole set into work arrays kept between frames.</summary>
internal static class ParticleWork
{
    /// <summary>
    /// Copies the system's particles into <paramref name="particles"/>, growing it and <paramref name="survivors"/>
    /// to at least the system's maximum count when they are too small; returns how many it copied.
    /// </summary>
    public static int Fetch(ParticleSystem system, ref Particle[] particles, ref Particle[] survivors)
    {
        var count = system.particleCount;
        if (particles.Length < count)
        {
            particles = new Particle[Math.Max(count, system.main.maxParticles)];
            survivors = new Particle[particles.Length];
        }
        return system.GetParticles(particles);
    }
}
