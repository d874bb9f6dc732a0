namespace Platform;

/// <summary>Base of components that draw: listed for drawing while enabled and active.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingOrder { get; set; }

    public int sortingLayerID { get; set; }

    internal override void Activated() => World.Current.Rendering.AddRenderer(this);

    internal override void Deactivated() => World.Current.Rendering.RemoveRenderer(this);

    /// <summary>Draws this renderer as seen by the pass's camera.</summary>
    internal abstract void Draw(in RenderContext context);
}
