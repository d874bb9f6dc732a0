namespace Platform.PostProcessing;

/// <summary>Names a texture of a command list: the context's source or destination, or a temporary texture.</summary>
public readonly record struct RenderTargetIdentifier(string name)
{
    public static implicit operator RenderTargetIdentifier(string name) => new(name);

    public override string ToString() => name;
}
