namespace Platform;

/// <summary>A named rendering setup a scene may pick; the desktop draws every scene the same way and only carries it.</summary>
public class RenderPipelineAsset : EngineObject
{
    public RenderPipelineAsset()
    {
    }

    public RenderPipelineAsset(string name) => this.name = name;
}
