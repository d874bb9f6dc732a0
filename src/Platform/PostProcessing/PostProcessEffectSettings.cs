namespace Platform.PostProcessing;

/// <summary>The settings record of one post-processing effect.</summary>
public abstract class PostProcessEffectSettings
{
    public ParameterOverride<bool> enabled = new(true);
}
