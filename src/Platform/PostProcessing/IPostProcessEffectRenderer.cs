namespace Platform.PostProcessing;

/// <summary>An effect renderer seen without its settings type, as a camera's post-processing layer runs it.</summary>
public interface IPostProcessEffectRenderer
{
    PostProcessEffectSettings Settings { get; set; }

    void Render(PostProcessRenderContext context);
}
