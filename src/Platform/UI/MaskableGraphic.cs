namespace Platform.UI;

/// <summary>A graphic that masks may clip (clipping comes with the masks).</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool maskable { get; set; } = true;
}
