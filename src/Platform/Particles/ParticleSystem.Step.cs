/*
 * Advances a particle system by one time step. Step first ages and moves the live particles, which
 * fill the first _count slots of the array, and then RunCycle cuts the step at the cycle's end and
 * hands each span to EmitBetween. That method turns the rate and the bursts into particle counts,
 * while Spawn places a single new particle. Emission comes last, so particles made in a step are
 * not moved until the next one.
 */
using System.Numerics;

namespace Platform;

public sealed partial class ParticleSystem
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Ages and moves the live particles, then runs the cycle's emission for <paramref name="dt"/> seconds times the simulation speed.</summary>
    internal void Step(float dt)
    {
        dt *= main.simulationSpeed;
        if (dt <= 0f)
            return;
        var live = _particles;
        for (var i = 0; i < _count;)
        {
            ref var p = ref live[i];
            p.Remaining -= dt;
            if (p.Remaining <= 0f)
            {
                // The last live particle fills the gap, so removal is cheap but order is not kept.
                // The index stays, because the moved particle has not been aged yet.
                live[i] = live[--_count];
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Rotation3D += p.AngularVelocity3D * dt;
            i++;
        }
        if (_emitting)
            RunCycle(dt);
    }

    private void RunCycle(float dt)
    {
        // A duration of 0 would divide by zero and leave the wrapping loop below without an end.
        var duration = main.duration > 0f ? main.duration : 0.0001f;
        var from = _time;
        var to = from + dt;
        // With a duration of 5, a time of 4.9 and a step of 0.3, this emits for 4.9 to 5, wraps,
        // emits for 0 to 0.2 and stores 0.2.
        while (true)
        {
            var end = Math.Min(to, duration);
            EmitBetween(from, end, duration);
            if (to < duration)
            {
                _time = to;
                return;
            }
            // Ends emission only; Step goes on ageing the remaining particles whenever it is
            // called.
            if (!main.loop)
            {
                _time = duration;
                _emitting = false;
                _playing = false;
                return;
            }
            to -= duration;
            from = 0f;
        }
    }

    private void EmitBetween(float from, float to, float duration)
    {
        var em = emission;
        if (!em.enabled)
            return;
        var rate = em.rateOverTime.Evaluate(from / duration, RandomSource.value);
        if (rate > 0f)
        {
            // The fraction is carried over: at 10 per second, steps of 0.016 s add 0.16 each, so
            // the seventh reaches 1.12, emits one and keeps 0.12.
            _rateCarry += rate * (to - from);
            // A hair of slack, so ten steps of 0.1 s at 10 per second make ten particles, not nine.
            var n = (int)(_rateCarry + 1e-4f);
            _rateCarry -= n;
            Emit(n);
        }
        var bursts = em.bursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            // Half-open spans, so a burst at 0 fires in the first step of each cycle and none fires twice.
            if (b.time >= from && b.time < to)
                Emit(RandomSource.Range(b.minCount, b.maxCount + 1));
        }
    }

    /// <summary>
    /// Appends one particle at _count, so the array needs a free slot before the call.
    /// </summary>
    private void Spawn()
    {
        var m = main;
        // RunCycle stores _time only as it finishes, so a particle made during it samples its
        // curves at the step's starting time.
        var t = _time / (m.duration > 0f ? m.duration : 1f);
        Vector3 position;
        Vector3 direction;
        var s = shape;
        if (!s.enabled || s.shapeType == ParticleSystemShapeType.Point)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
        }
        else if (s.shapeType == ParticleSystemShapeType.Sphere)
        {
            direction = InsideUnitSphere();
            position = direction * s.radius;
            // The position had to be taken first, as this drops the distance from the centre. A
            // zero vector cannot be normalised, hence the fixed direction.
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        }
        else
        {
            var d = RandomSource.insideUnitCircle;
            position = new Vector3(d.X * s.radius, d.Y * s.radius, 0f);
            // Directions lean outwards with distance from the centre: at 45 degrees a point on the
            // rim leaves along (1, 0, 1). The clamp stays below 90, where the tangent has no
            // finite value.
            var spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * Deg2Rad);
            direction = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
        }
        var velocity = direction * m.startSpeed.Evaluate(t, RandomSource.value);
        // World particles take the transform's pose once, here, and do not follow it later.
        // Velocity is only rotated, so scale does not change the speed.
        if (m.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var tr = transform;
            position = tr.TransformPoint(position);
            velocity = Vector3.Transform(velocity, tr.rotation);
        }
        _particles[_count++] = new LiveParticle
        {
            Position = position,
            Velocity = velocity,
            Remaining = Math.Max(0.0001f, m.startLifetime.Evaluate(t, RandomSource.value)),
            Size = m.startSize.Evaluate(t, RandomSource.value),
            Color = m.startColor.Evaluate(RandomSource.value),
        };
        ref var made = ref _particles[_count - 1];
        // Copied rather than evaluated again, since a second random pick could differ from the
        // lifetime in use.
        made.StartLifetime = made.Remaining;
        made.Size3D = new Vector3(made.Size);
    }

    private static Vector3 InsideUnitSphere()
    {
        // Draws from the enclosing cube until a point falls inside the sphere, which spreads
        // points evenly; about half the draws pass.
        while (true)
        {
            var v = new Vector3(RandomSource.value * 2f - 1f, RandomSource.value * 2f - 1f, RandomSource.value * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }
}
