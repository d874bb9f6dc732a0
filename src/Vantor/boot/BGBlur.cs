using Platform.PostProcessing;

namespace VantorLib;

/// <summary>Settings of the post-processing blur behind a dialog.</summary>
[PostProcess(typeof(BlurEffect))]
public sealed class BGBlur : PostProcessEffectSettings
{
    public IntParameter Downsample = new(1);

    public IntParameter BlurIterations = new(1);

    public FloatParameter BlurSize = new(3f);
}
