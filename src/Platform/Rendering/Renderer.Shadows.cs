namespace Platform;

public abstract partial class Renderer
{
    /// <summary>Kept for the scripts: nothing on the desktop is lit, so no renderer casts or receives a shadow.</summary>
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool receiveShadows { get; set; } = true;
}
