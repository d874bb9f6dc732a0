using System.Numerics;
using Platform;
using Platform.UI;

namespace VantorLib.Effects;

/// <summary>
/// Writes each vertex's index into the second texture coordinate of the graphic's mesh:
/// vertex i gets (i ÷ 2, (i ÷ 2) XOR (i mod 2)), so quad q's corners get (0, 0), (0, 1), (1, 1), (1, 0) plus (2q, 2q).
/// </summary>
public class VertIndexAsUV1 : MonoBehaviour, IMeshModifier
{
    public void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var v = default(UIVertex);
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var half = i / 2;
            v.uv1 = new Vector2(half, half ^ (i % 2));
            vh.SetUIVertex(v, i);
        }
    }
}
