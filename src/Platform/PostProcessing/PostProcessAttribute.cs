namespace Platform.PostProcessing;

/// <summary>Names the renderer that draws a settings type's effect; a camera's post-processing layer makes one per settings record.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PostProcessAttribute(Type renderer) : Attribute
{
    public Type renderer { get; } = renderer;
}
