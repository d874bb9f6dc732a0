using System.Numerics;

namespace Platform;

/// <summary>
/// What a backend draws with. Coordinates are pixels of the current target with y pointing down.
/// The screen target has the design resolution; the backend scales it to the window.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IRenderer
{
    /// <summary>Starts a frame whose screen target is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void BeginFrame(int width, int height);

    /// <summary>Draws into <paramref name="target"/> from now on, or into the screen when null.</summary>
    void SetTarget(RenderTexture? target);

    void Clear(Color color);

    /// <summary>Limits drawing to <paramref name="clip"/> (pixels of the current target, y down) until the next call; null draws everywhere.</summary>
    void SetClip(Rect? clip);

    /// <summary>Draws a quad of <paramref name="texture"/> (a white quad when null) tinted by <paramref name="tint"/>.</summary>
    void DrawQuad(Texture? texture, in Quad quad, Color tint);

    /// <summary>Draws triangles of <paramref name="texture"/> (white when null); each three indices make one triangle.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Draws text in the default font with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Draws what follows with the shader and properties of <paramref name="material"/> until the next call; null: the default shader.</summary>
    void SetMaterial(Material? material)
    {
    }

    /// <summary>
    /// Runs a camera's post-processing steps, with <paramref name="source"/> as the steps' context source and
    /// <paramref name="destination"/> (the screen when null) as their context destination; drawing then goes on
    /// into the target that was set before.
    /// </summary>
    void RunPostProcess(PostProcessing.CommandBuffer commands, RenderTexture source, RenderTexture? destination)
    {
    }

    /// <summary>
    /// Draws a mesh through its camera's projection, testing and writing that camera's depth buffer (which starts
    /// cleared for each camera); nothing else tests or writes depth. Without depth the triangles are projected to
    /// target pixels here and drawn in order, those with a corner behind the eye left out.
    /// </summary>
    void DrawMesh(in MeshDraw mesh) => MeshFallback.Draw(this, mesh);

    /// <summary>Frees the backend's resources of a texture that is gone.</summary>
    void Release(Texture texture);

    void EndFrame();
}
