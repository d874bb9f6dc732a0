using System.Numerics;

namespace Platform;

/// <summary>One mesh to combine, placed by <see cref="transform"/>, with the sub-mesh of it to take.</summary>
public struct CombineInstance
{
    public Mesh? mesh { get; set; }

    public Matrix4x4 transform { get; set; }

    public int subMeshIndex { get; set; }
}
