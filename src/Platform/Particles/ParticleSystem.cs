using System.Numerics;

namespace Platform;

/// <summary>
/// A particle system simulated on the CPU: a cycle of <see cref="ParticleSystemMainModule.duration"/>
/// seconds that emits by rate and bursts, particles that fly in a straight line until their lifetime
/// ends, drawn by the object's <see cref="ParticleSystemRenderer"/>.
/// </summary>
/// <remarks>
/// Main thread only. Stepped once a frame after the animators, on the scaled frame time, while its
/// object is active; the particle store is sized by <see cref="ParticleSystemMainModule.maxParticles"/>
/// when the system plays, so a playing system allocates nothing per frame.
/// </remarks>
public sealed partial class ParticleSystem : Behaviour
{
    public ParticleSystemMainModule main = new();
    public ParticleSystemEmissionModule emission = new();
    public ParticleSystemShapeModule shape = new();

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _played;
    private float _time;
    private float _rateCarry;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Remaining;
        public float Size;
        public Color Color;
    }

    /// <summary>Whether the system runs its cycle (emitting, or a one-shot system before its end).</summary>
    [NotCopied]
    public bool isPlaying => _playing;

    /// <summary>Whether the cycle runs and new particles are made.</summary>
    [NotCopied]
    public bool isEmitting => _emitting;

    /// <summary>Whether the system is neither playing nor has a live particle.</summary>
    [NotCopied]
    public bool isStopped => !_playing && _count == 0;

    /// <summary>The live particles.</summary>
    [NotCopied]
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    [NotCopied]
    public float time => _time;

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>Starts the cycle from its beginning, unless it already runs.</summary>
    public void Play(bool withChildren = true) => ForTree(withChildren, static ps => ps.PlayOne());

    /// <summary>Stops making particles; the live ones finish their lives.</summary>
    public void Stop(bool withChildren = true) => ForTree(withChildren, static ps => ps.StopOne());

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForTree(withChildren, static ps => ps._count = 0);

    /// <summary>Whether this system (and its children) still plays or has a live particle.</summary>
    public bool AnyAlive(bool withChildren = true)
    {
        if (!isStopped)
            return true;
        if (!withChildren)
            return false;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).GetComponent<ParticleSystem>() is { } child && child.AnyAlive(true))
                return true;
        }
        return false;
    }

    /// <summary>Makes <paramref name="count"/> particles at once, as far as <see cref="ParticleSystemMainModule.maxParticles"/> allows.</summary>
    public void Emit(int count)
    {
        EnsureStore();
        for (var i = 0; i < count && _count < _particles.Length; i++)
            Spawn();
    }

    internal override void Activated()
    {
        World.Current.ParticleSystems.Add(this);
        if (!_played && main.playOnAwake)
            PlayOne();
    }

    internal override void Deactivated() => World.Current.ParticleSystems.Remove(this);

    private void PlayOne()
    {
        _played = true;
        if (_playing)
            return;
        EnsureStore();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
    }

    private void StopOne()
    {
        _played = true;
        _playing = false;
        _emitting = false;
    }

    private void ForTree(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren)
            ForChildren(transform, action);
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GetComponent<ParticleSystem>() is { } ps)
                action(ps);
            ForChildren(child, action);
        }
    }

    private void EnsureStore()
    {
        var max = Math.Max(0, main.maxParticles);
        if (_particles.Length == max)
            return;
        var store = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, store, _count);
        _particles = store;
    }
}
