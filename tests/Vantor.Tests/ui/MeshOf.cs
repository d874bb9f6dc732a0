/*
 * Calls a graphic's non-public OnPopulateMesh by reflection and copies the vertices and indices
 * out of the VertexHelper it fills.
 */
using System.Numerics;
using System.Reflection;
using Platform.UI;

namespace Vantor.Tests.ui;

/// <summary>Builds a graphic's mesh the way the interface's drawing does, and reads it back.</summary>
internal static class MeshOf
{
    /// <summary>
    /// Found by name, so renaming the method still compiles but leaves null here, and the first
    /// Build then fails.
    /// </summary>
    private static readonly MethodInfo s_populate = typeof(Graphic).GetMethod("OnPopulateMesh", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Invoke dispatches virtually, so a subclass's override runs.
    /// </summary>
    public static void Build(Graphic graphic, VertexHelper vh) => s_populate.Invoke(graphic, [vh]);

    public static (UIVertex[] Vertices, int[] Indices) Of(Graphic graphic)
    {
        var vh = new VertexHelper();
        Build(graphic, vh);
        var vertices = new UIVertex[vh.currentVertCount];
        for (var i = 0; i < vertices.Length; i++)
            vh.PopulateUIVertex(ref vertices[i], i);
        var indices = new List<int>();
        vh.GetIndices(indices);
        return (vertices, indices.ToArray());
    }

    public static Vector3[] Positions(Graphic graphic) => Of(graphic).Vertices.Select(v => v.position).ToArray();
}
