using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>Each late update its local position is <see cref="target"/>'s local position plus <see cref="offset"/>.</summary>
public class LocalPositionSync : MonoBehaviour
{
    public Transform? target;
    public Vector3 offset;

    /// <summary>Takes the present local offset to the target as <see cref="offset"/>.</summary>
    public void Init()
    {
        if (target != null)
            offset = transform.localPosition - target.localPosition;
    }

    protected override void LateUpdate()
    {
        if (target != null)
            transform.localPosition = target.localPosition + offset;
    }
}
