using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>
/// An animated line through the object's node children: a chain of cubic Bezier segments from node to
/// node, sampled into points and drawn by a line renderer. A window slides from the last node (the
/// source end) to the first (the target end) in <see cref="duration"/> seconds; the part it has passed
/// wobbles and opens random gaps, and the mover (child 0) rides at its head. At the end the mover and
/// the line destroy themselves, unless <see cref="autoSuicide"/> is off.
/// </summary>
/// <remarks>
/// Main thread only. Child 0 is the mover (optionally an <see cref="EffectDict"/>), children 1 to last the
/// nodes, child 1 the target end. A node's right axis times its x scale is the curve's handle there,
/// against the axis where a segment leaves the node and along it where one arrives.
/// Key arrays are made when the line is built and only rewritten per frame.
/// <para>
/// Head and tail in distance mode (<see cref="floatSpeed"/> off): inside the segment from point i to
/// i + 1 whose created fractions a and a′ hold the head's (or tail's) fraction p, the line's current
/// fraction is point i's current fraction plus (p − a) / (a′ − a) of the segment's current share of the
/// length, and the mover sits at that same parameter between the segment's two points.
/// </para>
/// </remarks>
public partial class BezierLine : MonoBehaviour
{
    private const float GapStart = 0.1f;
    private const float GapStretch = 0.75f;

    // A guard against a step so small that sampling would not end.
    private const int MaxPoints = 100_000;

    public LineRenderer? lr;
    public float step = 0.05f;
    private Vector3[]? points;
    private float _len;
    private List<float>? distList;
    private float _currlen;
    private List<float>? currDistList;
    public ParticleSystemNoiseModule? noise;
    private Transform? mover;
    private EffectDict? moverED;
    public bool autoSuicide = true;
    public bool floatSpeed = true;
    public bool containerRot = true;
    public float duration = 0.5f;
    public float displayPercent = 0.5f;
    public float rngPower = 2f;
    public float rngScale = 1f;
    public float rngTimeScale = 1f;
    public int breakPointCount = 3;
    public float breakPointPower = 1f;
    private float timer;
    private float startP;
    private float endP;
    private GradientAlphaKey[]? savedAlphaKeys;
    private GradientColorKey[]? savedColorKeys;
    private Keyframe[]? savedWidthKeys;
    private Gradient? savedGradient;
    private GradientAlphaKey[]? currAlphaKeys;
    private GradientColorKey[]? currColorKeys;
    private Keyframe[]? currWidthKeys;
    private AnimationCurve? savedCurve;
    public bool autoPlay = true;
    private Bezier? bezier;
    private Vector3 baseSrc;
    private Vector3 baseDst;
    private int[]? rngWidthPoints;
    private bool prepared;
    private Color startColor;
    private Color endColor;
    private float startW;
    private float endW;
    private Vector3 tempP;
    private Vector3 RNG1;
    private Vector3 RNG2;
    private Vector3 RNGT;

    // The keys travel to the renderer through these, so the authored gradient and curve stay as authored.
    private readonly Gradient _liveGradient = new();
    private readonly AnimationCurve _liveCurve = new();
    private readonly List<Vector3> _sampled = new();

    /// <summary>The length of the sampled line when it was built.</summary>
    public float length => _len;

    /// <summary>The length of the line as it is now.</summary>
    public float currLength => _currlen;

    /// <summary>The wake-up step: takes the line renderer of the same object when none is set.</summary>
    public void Wake()
    {
        if (lr == null)
            lr = GetComponent<LineRenderer>();
    }

    protected override void Awake() => Wake();

    protected override void OnEnable()
    {
        if (!autoPlay)
            return;
        CreateLine();
        StepLine();
    }

    protected override void Update() => StepLine();

    /// <summary>Builds the line from the nodes and starts it; with fewer than two nodes it warns and stays idle.</summary>
    public void CreateLine()
    {
        Wake();
        points = null;
        if (lr == null)
        {
            Debug.LogWarning("BezierLine has no line renderer: " + name);
            return;
        }
        if (transform.childCount < 3)
        {
            Debug.LogWarning("BezierLine needs a mover and at least two nodes: " + name);
            return;
        }
        if (!(step > 0f))
        {
            Debug.LogWarning("BezierLine step must be above 0: " + name);
            return;
        }
        var q = Quaternion.Inverse(transform.rotation);
        mover = transform.GetChild(0);
        moverED = mover.GetComponent<EffectDict>();
        if (moverED != null)
            moverED.Resurrect(1f);
        if (!Sample(q, lr.useWorldSpace))
        {
            Debug.LogWarning("BezierLine would take more than " + MaxPoints + " points at step " + step + ": " + name);
            return;
        }
        var pts = _sampled.ToArray();
        points = pts;
        baseDst = pts[0];
        baseSrc = pts[^1];
        lr.positionCount = pts.Length;
        lr.SetPositions(pts);
        RNG1 = 2f * MathF.PI * new Vector3(RandomSource.value, RandomSource.value, RandomSource.value);
        RNG2 = 2f * MathF.PI * new Vector3(RandomSource.value, RandomSource.value, RandomSource.value);
        RNGT = 20f * new Vector3(RandomSource.value, RandomSource.value, RandomSource.value);
        distList = new List<float>(pts.Length);
        currDistList = new List<float>(pts.Length);
        _len = Distances(distList);
        Distances(currDistList);
        Prepare();
        timer = 0f;
        StepLine();
    }

    /// <summary>Moves the target end to <paramref name="target"/>: point i by the offset times (1 − i / (P − 1))², so the source end stays.</summary>
    /// <remarks>The lengths the line was built with stay, so the window keeps its timing.</remarks>
    public void RefreshTargetPos(Vector3 target)
    {
        if (points is not { } pts || lr == null)
            return;
        var offset = target - baseDst;
        var last = pts.Length - 1;
        for (var i = 0; i < pts.Length; i++)
        {
            var f = last == 0 ? 1f : 1f - i / (float)last;
            pts[i] += offset * (f * f);
            lr.SetPosition(i, pts[i]);
        }
        baseDst = target;
    }

    // Each neighbouring pair of nodes gives one segment, sampled about every step; later segments skip
    // their first sample, which is the previous segment's end.
    private bool Sample(Quaternion q, bool world)
    {
        _sampled.Clear();
        var last = transform.childCount - 1;
        for (var k = 1; k < last; k++)
        {
            var from = transform.GetChild(k);
            var to = transform.GetChild(k + 1);
            var p0 = world ? from.position : from.localPosition;
            var p3 = world ? to.position : to.localPosition;
            var len = Vector3.Distance(p0, p3);
            if (len < step)
            {
                p0 = p3 + Vector3.One * (2f * step);
                len = 2f * step;
            }
            var h0 = Vector3.Transform(from.right, q) * -from.localScale.X;
            var h3 = Vector3.Transform(to.right, q) * to.localScale.X;
            bezier = new Bezier(p0, h0, h3, p3);
            var n = len / step;
            if (_sampled.Count + n > MaxPoints)
                return false;
            for (var j = k == 1 ? 0 : 1; j < n; j++)
                _sampled.Add(bezier.GetPointAtTime(j / n));
            _sampled.Add(p3);
        }
        return true;
    }

    // Cumulative distances from point 0 into the list; the total.
    private float Distances(List<float> list)
    {
        var pts = points!;
        list.Clear();
        var sum = 0f;
        list.Add(0f);
        for (var i = 1; i < pts.Length; i++)
        {
            sum += Vector3.Distance(pts[i - 1], pts[i]);
            list.Add(sum);
        }
        return sum;
    }

    internal float StartFraction => startP;

    internal float EndFraction => endP;

    internal Vector3[]? Points => points;

    internal Keyframe[]? WidthKeys => currWidthKeys;

    internal int[]? GapPoints => rngWidthPoints;
}
