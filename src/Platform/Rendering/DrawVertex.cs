using System.Numerics;

namespace Platform;

/// <summary>A vertex the renderer draws: target pixels with y pointing down, texture coordinates from the top-left, colour.</summary>
public record struct DrawVertex(Vector2 Position, Vector2 Uv, Color32 Color);
