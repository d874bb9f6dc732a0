using System.Numerics;

namespace Platform;

/// <summary>
/// A backend with no window, no sound and a clock that moves a fixed step per frame,
/// so scenes run as fast as the processor allows and give the same result every time.
/// </summary>
public sealed class HeadlessBackend : IBackend, IWindow, IRenderer, IInputSource, IAudioDevice
{
    private readonly ManualClock _clock = new();

    public HeadlessBackend(double frameStep = 1.0 / 60.0)
    {
        FrameStep = frameStep;
    }

    /// <summary>Seconds the clock moves after each frame.</summary>
    public double FrameStep { get; set; }

    public ManualClock ManualClock => _clock;

    /// <summary>What the next polls report; tests set it.</summary>
    public InputFrame NextInput { get; } = new();

    public int FramesDrawn { get; private set; }

    public int QuadsDrawn { get; private set; }

    public int TextsDrawn { get; private set; }

    public string Name => "headless";
    public IWindow Window => this;
    public IRenderer Renderer => this;
    public IInputSource Input => this;
    public IAudioDevice Audio => this;
    public IFrameClock Clock => _clock;

    public bool ShouldClose { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public int Width { get; private set; } = 640;
    public int Height { get; private set; } = 1136;

    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;

    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void SetTitle(string title)
    {
    }

    public void PollEvents()
    {
    }

    public bool SaveScreenshot(string path, out string error)
    {
        error = "the headless backend draws nothing; run with a window (under xvfb-run where there is no display)";
        return false;
    }

    public void Poll(InputFrame frame) => NextInput.CopyTo(frame);

    public IAudioVoice? Play(AudioClip clip, bool stream, float volume, float pitch, bool loop, float startTime) => null;

    public void Update()
    {
    }

    public void BeginFrame(int width, int height)
    {
        FramesDrawn++;
        LastTexts.Clear();
        LastClips.Clear();
        MaterialDraws.Clear();
        PostProcessRuns.Clear();
        LastTargets.Clear();
        MeshVertices.Clear();
        LastQuads.Clear();
        Clip = null;
    }

    /// <summary>The target pixels (y down) of every vertex of the meshes drawn in the last frame, in order.</summary>
    public List<Vector2> MeshVertices { get; } = new();

    public void DrawMesh(in MeshDraw mesh)
    {
        foreach (var p in mesh.Positions)
            MeshVertices.Add(mesh.ToTarget(p, out _));
        TrianglesDrawn += mesh.Triangles.Length / 3;
    }

    /// <summary>The clip in force, as the interface's masks set it.</summary>
    public Rect? Clip { get; private set; }

    /// <summary>Every clip set in the last frame, null for a clip lifted, for tests.</summary>
    public List<Rect?> LastClips { get; } = new();

    public void SetClip(Rect? clip)
    {
        Clip = clip;
        LastClips.Add(clip);
    }

    /// <summary>Every target set in the last frame, null for the screen, for tests.</summary>
    public List<RenderTexture?> LastTargets { get; } = new();

    public void SetTarget(RenderTexture? target) => LastTargets.Add(target);

    public void Clear(Color color)
    {
    }

    public void DrawQuad(Texture? texture, in Quad quad, Color tint)
    {
        QuadsDrawn++;
        LastQuads.Add(quad);
    }

    /// <summary>The quads drawn in the last frame, in order.</summary>
    public List<Quad> LastQuads { get; } = new();

    public int TrianglesDrawn { get; private set; }

    /// <summary>The texts drawn in the last frame, for tests.</summary>
    public List<string> LastTexts { get; } = new();

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) => TrianglesDrawn += indices.Length / 3;

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        TextsDrawn++;
        LastTexts.Add(text);
    }

    // A fixed metric stands in for the font so layout stays deterministic.
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    /// <summary>The materials of this frame's material draws, in order: shader name and the properties the built-in shaders read.</summary>
    public List<MaterialDraw> MaterialDraws { get; } = new();

    public void SetMaterial(Material? material)
    {
        if (material is null)
            return;
        MaterialDraws.Add(new MaterialDraw(
            material.shader?.name ?? "",
            material.GetColor("_TintColor"),
            material.GetFloat("_ClickPower"),
            material.GetFloat("_SpdMuti")));
    }

    /// <summary>This frame's post-processing runs, in order: the steps as recorded, the source and the destination (null: the screen).</summary>
    public List<PostProcessRun> PostProcessRuns { get; } = new();

    public void RunPostProcess(PostProcessing.CommandBuffer commands, RenderTexture source, RenderTexture? destination) =>
        PostProcessRuns.Add(new PostProcessRun([.. commands.commands], source, destination));

    public void Release(Texture texture)
    {
    }

    public void EndFrame() => _clock.Advance(FrameStep);

    void IRenderer.EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
