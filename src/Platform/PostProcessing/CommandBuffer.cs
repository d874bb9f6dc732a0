using System.Numerics;

namespace Platform.PostProcessing;

/// <summary>The list of drawing steps an effect records; headless keeps it, a drawing backend runs it.</summary>
public sealed class CommandBuffer
{
    private readonly List<PostProcessCommand> _commands = new();

    public IReadOnlyList<PostProcessCommand> commands => _commands;

    public void Clear() => _commands.Clear();

    public void BeginSample(string name) => _commands.Add(new PostProcessCommand(PostProcessCommandKind.BeginSample, name));

    public void EndSample(string name) => _commands.Add(new PostProcessCommand(PostProcessCommandKind.EndSample, name));

    /// <summary>A temporary texture of at least 1 × 1 pixels.</summary>
    public void GetTemporaryRT(string name, int width, int height, int depthBuffer, FilterMode filter) =>
        _commands.Add(new PostProcessCommand(PostProcessCommandKind.GetTemporaryTexture, name)
        {
            destination = name,
            width = Math.Max(1, width),
            height = Math.Max(1, height),
            depthBuffer = depthBuffer,
            filter = filter,
        });

    public void ReleaseTemporaryRT(string name) =>
        _commands.Add(new PostProcessCommand(PostProcessCommandKind.ReleaseTemporaryTexture, name) { source = name });

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> with one pass of the sheet's shader.</summary>
    public void BlitFullscreenTriangle(RenderTargetIdentifier source, RenderTargetIdentifier destination, PropertySheet sheet, int pass) =>
        _commands.Add(new PostProcessCommand(PostProcessCommandKind.DrawFullScreen, sheet.shaderName)
        {
            source = source,
            destination = destination,
            shaderName = sheet.shaderName,
            pass = pass,
            vectors = new Dictionary<string, Vector4>(sheet.properties.Vectors),
            floats = new Dictionary<string, float>(sheet.properties.Floats),
        });

    /// <summary>A plain copy.</summary>
    public void BuiltinBlit(RenderTargetIdentifier source, RenderTargetIdentifier destination) =>
        _commands.Add(new PostProcessCommand(PostProcessCommandKind.Copy, "Blit") { source = source, destination = destination });
}
