namespace Platform.PostProcessing;

/// <summary>What an effect renderer draws from and into, and where it records its steps.</summary>
public sealed class PostProcessRenderContext
{
    public const string SourceName = "_CameraSource";
    public const string DestinationName = "_CameraDestination";

    public Camera? camera { get; set; }

    public RenderTargetIdentifier source { get; set; } = SourceName;

    public RenderTargetIdentifier destination { get; set; } = DestinationName;

    public int width { get; set; }

    public int height { get; set; }

    public CommandBuffer command { get; } = new();

    public PropertySheetFactory propertySheets { get; } = new();
}
