namespace Platform.UI;

/// <summary>Something on an interface object that knows how large its content wants to be (a text, an image).</summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }
}
