using Platform.UI;

namespace Platform.Quorv;

/// <summary>
/// A child graphic of a rich text that draws the characters its font atlas lacks, as a second mesh of the text.
/// It covers the text's rectangle, so it takes pointer hits there unless its raycast flag is turned off.
/// </summary>
public sealed class QuorvSubMesh : MaskableGraphic
{
    /// <summary>The mesh of the owner this child draws.</summary>
    public const int MeshIndex = 1;

    /// <summary>The rich text on the parent object.</summary>
    public QuorvText? owner => transform.parent?.gameObject.GetComponent<QuorvText>();

    internal override void DrawTo(UIDrawContext context, Color tint)
    {
        if (owner is { } text && text.isActiveAndEnabled)
            text.DrawMesh(context, MeshIndex, tint);
    }
}
