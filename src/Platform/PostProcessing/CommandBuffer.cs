using System.Numerics;

namespace Platform.PostProcessing;

/// <summary>The list of drawing steps an effect records; headless keeps it, a drawing backend runs it.</summary>
/// <remarks>
/// Recorded steps never change. A step that records the same as the one at its place before the last
/// <see cref="Clear"/> is that step again, so an effect that records the same list every frame allocates nothing.
/// </remarks>
public sealed class CommandBuffer
{
    private List<PostProcessCommand> _commands = new();
    private List<PostProcessCommand> _previous = new();

    public IReadOnlyList<PostProcessCommand> commands => _commands;

    public void Clear()
    {
        (_previous, _commands) = (_commands, _previous);
        _commands.Clear();
    }

    /// <summary>The step at the next place of the list recorded before, when it is the same kind and names the same.</summary>
    private PostProcessCommand? Earlier(PostProcessCommandKind kind, string name, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        var i = _commands.Count;
        if (i >= _previous.Count)
            return null;
        var c = _previous[i];
        return c.kind == kind && c.name == name && c.source == source && c.destination == destination ? c : null;
    }

    public void BeginSample(string name) =>
        _commands.Add(Earlier(PostProcessCommandKind.BeginSample, name, default, default) ?? new PostProcessCommand(PostProcessCommandKind.BeginSample, name));

    public void EndSample(string name) =>
        _commands.Add(Earlier(PostProcessCommandKind.EndSample, name, default, default) ?? new PostProcessCommand(PostProcessCommandKind.EndSample, name));

    /// <summary>A temporary texture of at least 1 × 1 pixels.</summary>
    public void GetTemporaryRT(string name, int width, int height, int depthBuffer, FilterMode filter)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var earlier = Earlier(PostProcessCommandKind.GetTemporaryTexture, name, default, name);
        if (earlier is { } e && e.width == width && e.height == height && e.depthBuffer == depthBuffer && e.filter == filter)
        {
            _commands.Add(e);
            return;
        }
        _commands.Add(new PostProcessCommand(PostProcessCommandKind.GetTemporaryTexture, name)
        {
            destination = name,
            width = width,
            height = height,
            depthBuffer = depthBuffer,
            filter = filter,
        });
    }

    public void ReleaseTemporaryRT(string name) =>
        _commands.Add(Earlier(PostProcessCommandKind.ReleaseTemporaryTexture, name, name, default)
            ?? new PostProcessCommand(PostProcessCommandKind.ReleaseTemporaryTexture, name) { source = name });

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> with one pass of the sheet's shader, keeping the sheet's values as they are now.</summary>
    public void BlitFullscreenTriangle(RenderTargetIdentifier source, RenderTargetIdentifier destination, PropertySheet sheet, int pass)
    {
        var values = sheet.properties;
        var earlier = Earlier(PostProcessCommandKind.DrawFullScreen, sheet.shaderName, source, destination);
        if (earlier is { } e && e.pass == pass && Same(e.vectors, values.Vectors) && Same(e.floats, values.Floats))
        {
            _commands.Add(e);
            return;
        }
        _commands.Add(new PostProcessCommand(PostProcessCommandKind.DrawFullScreen, sheet.shaderName)
        {
            source = source,
            destination = destination,
            shaderName = sheet.shaderName,
            pass = pass,
            vectors = new Dictionary<string, Vector4>(values.Vectors),
            floats = new Dictionary<string, float>(values.Floats),
        });
    }

    private static bool Same<T>(IReadOnlyDictionary<string, T> recorded, Dictionary<string, T> now) where T : IEquatable<T>
    {
        if (recorded.Count != now.Count)
            return false;
        foreach (var (key, value) in now)
        {
            if (!recorded.TryGetValue(key, out var kept) || !kept.Equals(value))
                return false;
        }
        return true;
    }

    /// <summary>A plain copy.</summary>
    public void BuiltinBlit(RenderTargetIdentifier source, RenderTargetIdentifier destination) =>
        _commands.Add(Earlier(PostProcessCommandKind.Copy, "Blit", source, destination)
            ?? new PostProcessCommand(PostProcessCommandKind.Copy, "Blit") { source = source, destination = destination });
}
