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

    private LiveParticle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _played;
    private float _time;
    private float _rateCarry;

    internal struct LiveParticle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Remaining;
        public float StartLifetime;
        public float Size;
        public Vector3 Size3D;
        public Vector3 Rotation3D;
        public Vector3 AngularVelocity3D;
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

    internal ReadOnlySpan<LiveParticle> Live => _particles.AsSpan(0, _count);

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

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit) and returns how many it copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, _count);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            buffer[i] = new Particle
            {
                position = p.Position,
                velocity = p.Velocity,
                remainingLifetime = p.Remaining,
                startLifetime = p.StartLifetime,
                startSize = p.Size,
                startSize3D = p.Size3D,
                rotation3D = p.Rotation3D,
                angularVelocity3D = p.AngularVelocity3D,
                startColor = p.Color,
            };
        }
        return n;
    }

    /// <summary>Makes the first <paramref name="size"/> entries of <paramref name="buffer"/> the whole particle set (as far as the maximum count allows); a particle with no lifetime left goes at the next step.</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        EnsureStore();
        var n = Math.Clamp(size, 0, Math.Min(buffer.Length, _particles.Length));
        for (var i = 0; i < n; i++)
        {
            ref readonly var q = ref buffer[i];
            _particles[i] = new LiveParticle
            {
                Position = q.position,
                Velocity = q.velocity,
                Remaining = q.remainingLifetime,
                StartLifetime = q.startLifetime,
                Size = q.startSize,
                Size3D = q.startSize3D,
                Rotation3D = q.rotation3D,
                AngularVelocity3D = q.angularVelocity3D,
                Color = q.startColor,
            };
        }
        _count = n;
    }

    /// <summary>Makes <paramref name="count"/> particles with the values set on <paramref name="emit"/>, the rest from the system.</summary>
    public void Emit(EmitParams emit, int count)
    {
        ArgumentNullException.ThrowIfNull(emit);
        EnsureStore();
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
            ref var p = ref _particles[_count - 1];
            if (emit.HasPosition)
                p.Position = emit.position;
            if (emit.HasVelocity)
                p.Velocity = emit.velocity;
            if (emit.HasStartLifetime)
                p.Remaining = p.StartLifetime = emit.startLifetime;
            if (emit.HasStartSize)
                p.Size = emit.startSize;
            p.Size3D = emit.HasStartSize3D ? emit.startSize3D : new Vector3(p.Size);
            if (emit.HasAngularVelocity3D)
                p.AngularVelocity3D = emit.angularVelocity3D;
            if (emit.HasRotation3D)
                p.Rotation3D = emit.rotation3D;
        }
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
        var store = new LiveParticle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, store, _count);
        _particles = store;
    }
}
