namespace Platform.UI;

/// <summary>A component that changes the mesh of the graphic on its object after the graphic has filled it.</summary>
public interface IMeshModifier
{
    /// <summary>Changes the mesh in place; called each time the graphic rebuilds it, while the component is active and enabled.</summary>
    void ModifyMesh(VertexHelper vh);
}
