/*
 * Steers the first n coins for one frame, either bouncing freely or flying to a goal. Both methods
 * set velocities but never advance positions by them; they move a coin only to correct a wall or
 * ground contact. MoveFree edits particles in place through a ref, while Collect works on copies
 * and packs those still flying into survivors, so its caller must use that array with the returned
 * count.
 */
using System.Numerics;
using Platform;
using VantorLib;

namespace Quellar;

public partial class CoinController
{
    /// <summary>Falling, wall and ground bounces and landing, from each coin's state at the start of the frame.</summary>
    private void MoveFree(int n, float dt)
    {
        for (var i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            if (p.remainingLifetime <= 0f)
                continue;
            var pos = p.position;
            var v = p.velocity;
            var ground = p.startSize * bounceY;
            // The damping stops a coin thrown straight up at the top of its flight; it is at rest only on the ground.
            if (v == Vector3.Zero && pos.Y <= ground)
            {
                // A resting coin's spin slows by 20 per second down to 60, so from the 120 set on
                // landing it takes three seconds.
                p.angularVelocity3D = new Vector3(0f, MathF.Max(60f, p.angularVelocity3D.Y - 20f * dt), 0f);
                continue;
            }
            var h = new Vector3(v.X, 0f, v.Z);
            var dir = Vectors.NormalizeOrZero(h);
            // A coin moving straight up has no horizontal direction to probe.
            if (dir != Vector3.Zero)
            {
                // The ray starts one unit behind the coin and is one unit long, so it ends at the
                // coin and finds a wall just reached or crossed.
                ray = new Ray(new Vector3(pos.X, 0.2f, pos.Z) - dir, dir);
                if (Platform.Physics.Raycast(ray, out rayCastHit, 1f, layerMask))
                {
                    p.position = new Vector3(rayCastHit.point.X, pos.Y, rayCastHit.point.Z);
                    var normal = rayCastHit.normal;
                    // Reflects the horizontal velocity: (3, 0, 0) against normal (-1, 0, 0) gives
                    // (-3, 0, 0).
                    var mirrored = h - 2f * Vector3.Dot(h, normal) * normal;
                    v = new Vector3(mirrored.X * bouncePower, v.Y * bouncePower, mirrored.Z * bouncePower);
                    p.velocity = v;
                }
            }
            v.Y -= dt * gravity;
            MathUtil.DefaultResistance(damp, ref v);
            if (pos.Y <= ground && v.Y < 0f)
            {
                // Impact speed is taken before bouncePower scales it, whereas the 1.5 limit below
                // tests the rebound.
                var m = v.Length();
                v.Y = MathF.Abs(v.Y);
                v *= bouncePower;
                if (m < 2f && v.Y < 1.5f)
                {
                    // Zero velocity at ground height is what the rest test above looks for next
                    // frame.
                    v = Vector3.Zero;
                    p.rotation3D = new Vector3(10f, p.rotation3D.Y, 0f);
                    p.angularVelocity3D = new Vector3(0f, 120f, 0f);
                }
                else if (m < 4.5f)
                {
                    p.rotation3D = new Vector3(0f, p.rotation3D.Y, MathUtil.fixRadius(p.rotation3D.Z) * 0.15f);
                    var c = RandomSource.insideUnitCircle;
                    p.angularVelocity3D = new Vector3(c.X * 0.1f, 1f, c.Y * 0.1f) * 240f;
                }
                else
                {
                    var c = RandomSource.insideUnitCircle;
                    p.angularVelocity3D = new Vector3(c.X * 0.2f, 1f, c.Y * 0.2f) * 540f;
                }
                p.position = new Vector3(pos.X, ground, pos.Z);
            }
            p.velocity = v;
        }
    }

    /// <summary>Kicks each coin once when its collection starts, then flies it to <paramref name="goal"/>; returns how many are left in the survivors, last coin first.</summary>
    private int Collect(int n, float dt, Vector3 goal)
    {
        var kept = 0;
        for (var i = n - 1; i >= 0; i--)
        {
            var p = particles[i];
            var pos = p.position;
            var v = p.velocity;
            var ground = p.startSize * bounceY;
            if (p.remainingLifetime > CollectLifetime + 0.1f)
            {
                // Lowering the lifetime below the threshold keeps this branch from running again
                // for the coin.
                p.remainingLifetime = CollectLifetime;
                if (ground + 1.5f > pos.Y)
                    v = v - Vectors.NormalizeOrZero(goal - pos) * collectPowerX + Vector3.UnitY * collectPower * (RandomSource.value + 0.5f);
                p.angularVelocity3D = new Vector3(RandomSource.value * 1200f, 3000f, 0f);
            }
            else if (p.remainingLifetime <= 0f)
            {
                continue;
            }

            // Time since collection began, which grows only as remainingLifetime is counted down
            // between calls.
            var t = CollectLifetime - p.remainingLifetime;
            var d = goal - pos;
            if (t < 0.33f)
            {
                MathUtil.DefaultResistance(damp, ref v);
                p.velocity = v + Vectors.NormalizeOrZero(d) * collectAddSpeed * dt * t * t + new Vector3(0f, -1f, 0f) * dt * gravity;
            }
            else
            {
                // From 0.33 seconds on, the whole speed is turned towards the goal, so sideways
                // motion is lost and the coin homes in.
                v = Vectors.NormalizeOrZero(d) * (v.Length() + dt * t * t * collectAddSpeed);
                p.velocity = v;
            }
            if (pos.Y < ground)
            {
                p.position = new Vector3(pos.X, ground, pos.Z);
                v.Y = MathF.Abs(v.Y);
                p.velocity = v;
            }
            // A coin within two frames of travel counts as arrived and is dropped: at speed 10 and
            // dt 0.02, that is within 0.4 units.
            if (d.Length() < dt * v.Length() * 2f)
                continue;
            survivors[kept++] = p;
        }
        return kept;
    }
}
