using Platform;

namespace VantorLib.Effects;

/// <summary>
/// A blob shadow that follows the ground: each frame a box cast down from <see cref="box"/> finds the ground
/// on layers 8 and 9, and the projector's planes and size follow the height above it (the shadow shrinks as
/// the object rises). <see cref="fat"/> eases the shadow between its circular and its wide shape.
/// </summary>
/// <remarks>
/// Does nothing without <see cref="box"/>. In a frame whose cast meets no ground, or at <see cref="heightCaps"/> or
/// higher, the projector is switched off (its near plane would be infinite or inverted) and comes back with the next hit.
/// </remarks>
public class ShadowProjector : MonoBehaviour
{
    public static System.Numerics.Quaternion QuatZERO = System.Numerics.Quaternion.Identity;
    public static int layerMask = 0x300;

    // The scripts may change the class-wide values; a new run starts from the defaults.
    static ShadowProjector() => HostReset.Register(static () =>
    {
        QuatZERO = System.Numerics.Quaternion.Identity;
        layerMask = 0x300;
    });

    public Projector? projector;
    public float overDepth = 1.5f;
    public float baseDepthRate = 0.9f;
    public float baseSize = 0.7f;
    public float fatSize = 1.7f;
    public float heightCaps = 6f;
    public BoxCollider? box;
    private float fatRate;
    private float targetFat;
    private RaycastHit hitInfo;

    /// <summary>True aims at the wide shape, false at the circular one.</summary>
    public bool fat
    {
        set => targetFat = value ? 1f : 0f;
    }

    /// <summary>Takes the projector on its object, as the scene editor does when the component is added.</summary>
    public void Reset() => projector = GetComponent<Projector>();

    protected override void Update()
    {
        if (box == null)
            return;
        Place(box);
        if (fatRate != targetFat)
        {
            var step = 8f * Time.deltaTime;
            fatRate = fatRate < targetFat ? Math.Min(targetFat, fatRate + step) : Math.Max(targetFat, fatRate - step);
            if (projector != null)
                projector.aspectRatio = 1f + (fatSize - 1f) * fatRate;
        }
    }

    private void Place(BoxCollider b)
    {
        var bounds = b.bounds;
        var hit = Platform.Physics.BoxCast(bounds.center, bounds.size * 0.49f, new System.Numerics.Vector3(0f, -1f, 0f), out hitInfo, QuatZERO, heightCaps, layerMask);
        var h = transform.position.Y - hitInfo.point.Y;
        var r = Math.Min(1f - h / heightCaps, baseDepthRate);
        var shown = hit && r > 0f;
        if (projector == null)
            return;
        if (projector.enabled != shown)
            projector.enabled = shown;
        if (!shown)
            return;
        projector.farClipPlane = h + overDepth;
        projector.nearClipPlane = h + overDepth - overDepth / r;
        projector.orthographicSize = ((1f - r) * -0.8f + 1f) * baseSize;
    }
}
