using Platform;

namespace Quellar;

/// <summary>The game project's engine settings, applied once before a run.</summary>
internal static class ProjectSettings
{
    /// <summary>The sorting layers in drawing order, as the interface utilities name them.</summary>
    public static readonly string[] SortingLayers = ["Default", "Panel", "Dialog", "Tip", "Tutorial", "Effect"];

    public static void Apply() => SortingLayer.Define(SortingLayers);
}
