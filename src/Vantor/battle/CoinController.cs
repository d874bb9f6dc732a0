using System.Numerics;
using Platform;
using VantorLib;

namespace Quellar;

/// <summary>
/// Drives the coins of the particle system on its object: thrown out in a fan, they fall, bounce off the ground
/// and the walls on <see cref="layerMask"/> and come to rest spinning; in collection mode they fly to the target and vanish.
/// </summary>
/// <remarks>
/// Main thread only. A coin's remaining lifetime carries its state: 1000 when thrown, 100 when its collection starts.
/// The work arrays are kept between frames.
/// </remarks>
public partial class CoinController : MonoBehaviour
{
    private const float ThrownLifetime = 1000f;
    private const float CollectLifetime = 100f;

    public ParticleSystem? system;
    protected Particle[] particles = [];
    private Particle[] survivors = [];
    protected bool hasTarget;
    protected Transform? target;
    public Vector2 startSpeed = new(10f, 20f);
    public float bouncePower = 0.6f;
    public float gravity = 10f;
    public float damp = 0.1f;
    public float collectAddSpeed = 30f;
    public float bounceY = 0.08f;
    public float coinSize = 0.33f;
    public float collectPower = 2f;
    public float collectPowerX = 1f;
    protected RaycastHit rayCastHit;
    protected Ray ray;
    protected int layerMask;
    protected EmitParams emitParams = new();
    private bool warnedNoTarget;

    public int particleCount => system is not null && system.IsAlive ? system.particleCount : 0;

    protected override System.Collections.IEnumerator? Start()
    {
        system = GetComponent<ParticleSystem>();
        emitParams.Clear();
        rayCastHit = default;
        layerMask = 0x188000;
        return null;
    }

    /// <summary>Throws <paramref name="count"/> coins from <paramref name="pos"/> along <paramref name="focus"/>, fanned over a disc of <paramref name="radius"/>.</summary>
    public void Emit(Vector3 pos, Vector3 focus, float speed, float size, float radius, int count)
    {
        if (count <= 0 || system is null || !system.IsAlive)
            return;
        emitParams.position = pos;
        emitParams.startLifetime = ThrownLifetime;
        emitParams.startSize = coinSize * size;
        emitParams.startSize3D = Vector3.One * coinSize * size;
        var q = Rotations.FromToRotation(Vector3.UnitZ, focus);
        for (var i = 0; i < count; i++)
        {
            var u = RandomSource.insideUnitCircle * radius;
            var r = RandomSource.Range(startSpeed.X, startSpeed.Y);
            var c = RandomSource.insideUnitCircle;
            emitParams.angularVelocity3D = new Vector3(c.X * 0.5f, 1f, c.Y * 0.3f) * 960f;
            emitParams.velocity = (focus + Vector3.Transform(new Vector3(u.X, u.Y, 0f), q)) * r * speed;
            system.Emit(emitParams, 1);
        }
    }

    /// <summary>Collection mode: the coins fly to <paramref name="tr"/>.</summary>
    public void SetStateTarget(Transform tr)
    {
        target = tr;
        hasTarget = true;
        warnedNoTarget = false;
    }

    /// <summary>Free mode: the coins fall and bounce again.</summary>
    public void SetStateFree() => hasTarget = false;

    /// <summary>All coins disappear.</summary>
    public void Clear() => system?.Clear();

    /// <summary>Hands the system an empty particle set.</summary>
    public void Test() => system?.SetParticles([], 0);

    protected override void Update()
    {
        if (system is null || !system.IsAlive)
            return;
        var n = ParticleWork.Fetch(system, ref particles, ref survivors);
        var dt = Time.deltaTime;
        var live = target is not null && target.IsAlive;
        if (hasTarget && !live && !warnedNoTarget)
        {
            warnedNoTarget = true;
            Debug.LogWarning("CoinController " + name + ": collection without a live target; the coins stay free");
        }
        if (hasTarget && live)
        {
            var kept = Collect(n, dt, target!.position);
            if (system.particleCount > 0)
                system.SetParticles(survivors, kept);
            return;
        }
        MoveFree(n, dt);
        if (system.particleCount > 0)
            system.SetParticles(particles, n);
    }
}
