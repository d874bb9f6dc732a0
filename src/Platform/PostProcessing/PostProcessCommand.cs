using System.Numerics;

namespace Platform.PostProcessing;

/// <summary>
/// One recorded step of a command list. A full-screen draw keeps the sheet's values as they were when it was
/// recorded, so later changes to the sheet do not reach it.
/// </summary>
public sealed record PostProcessCommand(PostProcessCommandKind kind, string name)
{
    public RenderTargetIdentifier source { get; init; }

    public RenderTargetIdentifier destination { get; init; }

    public int width { get; init; }

    public int height { get; init; }

    public int depthBuffer { get; init; }

    public FilterMode filter { get; init; }

    public string? shaderName { get; init; }

    public int pass { get; init; }

    public IReadOnlyDictionary<string, Vector4> vectors { get; init; } = EmptyVectors;

    public IReadOnlyDictionary<string, float> floats { get; init; } = EmptyFloats;

    private static readonly IReadOnlyDictionary<string, Vector4> EmptyVectors = new Dictionary<string, Vector4>();
    private static readonly IReadOnlyDictionary<string, float> EmptyFloats = new Dictionary<string, float>();
}
