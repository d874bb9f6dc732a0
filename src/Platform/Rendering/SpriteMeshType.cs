namespace Platform;

/// <summary>The mesh a sprite is drawn with: its whole rectangle, or a tight outline of its opaque pixels.</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}
