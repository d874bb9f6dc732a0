using System.Numerics;
using Platform;

namespace VantorLib;

/// <summary>Keeps its object at a fixed world pose whatever its parent does; the scale stays relative to the parent's world scale x.</summary>
public class StaticInGlobal : MonoBehaviour
{
    public Vector3 position;

    /// <summary>Read once, before the first frame.</summary>
    public Vector3 eulerAngles;

    private Quaternion rotation = Quaternion.Identity;

    public Vector3 scale = Vector3.One;

    protected override System.Collections.IEnumerator? Start()
    {
        rotation = EulerAngles.ToQuaternion(eulerAngles);
        return null;
    }

    protected override void LateUpdate()
    {
        var parent = transform.parent ?? throw new InvalidOperationException($"StaticInGlobal on \"{gameObject.name}\" needs a parent object");
        transform.position = position;
        transform.rotation = rotation;
        transform.localScale = scale / parent.lossyScale.X;
    }
}
