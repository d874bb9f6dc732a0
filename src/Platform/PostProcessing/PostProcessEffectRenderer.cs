namespace Platform.PostProcessing;

/// <summary>Draws one effect with its settings, recording its work on the context's command list.</summary>
public abstract class PostProcessEffectRenderer<T> : IPostProcessEffectRenderer where T : PostProcessEffectSettings
{
    public T settings { get; set; } = null!;

    PostProcessEffectSettings IPostProcessEffectRenderer.Settings
    {
        get => settings;
        set => settings = (T)value;
    }

    public abstract void Render(PostProcessRenderContext context);
}
