using Platform.PostProcessing;

namespace Platform;

/// <summary>One post-processing run the headless backend saw: the steps as they were recorded, the source and the destination (null: the screen).</summary>
public sealed record PostProcessRun(IReadOnlyList<PostProcessCommand> Commands, RenderTexture Source, RenderTexture? Destination);
