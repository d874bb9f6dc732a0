namespace Platform.UI;

/// <summary>Runs the mesh modifiers of a graphic's object, in component order.</summary>
internal static class MeshModifiers
{
    public static void Apply(GameObject go, VertexHelper vh)
    {
        var components = go.ComponentList;
        // A modifier may add or remove components; those it adds wait for the next rebuild.
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier and Behaviour { isActiveAndEnabled: true })
                modifier.ModifyMesh(vh);
        }
    }
}
