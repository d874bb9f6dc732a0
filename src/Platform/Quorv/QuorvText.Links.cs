using System.Numerics;

namespace Platform.Quorv;

// The link under a screen point.
public partial class QuorvText
{
    /// <summary>
    /// The position in the list of links of the link whose characters' boxes hold the screen point, seen
    /// through <paramref name="camera"/> (null: screen space, as on an overlay canvas); −1 when none does.
    /// An inner link wins over the link around it.
    /// </summary>
    public virtual int FindIntersectingLink(Vector2 screenPoint, Camera? camera)
    {
        EnsureMesh();
        if (_links.Count == 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local))
            return -1;
        for (var l = _links.Count - 1; l >= 0; l--)
        {
            var link = _links[l];
            var end = Math.Min(link.firstCharacterIndex + link.characterCount, _shownCount);
            for (var i = link.firstCharacterIndex; i < end; i++)
            {
                ref readonly var c = ref _characters[i];
                if (local.X >= c.bottomLeft.X && local.X < c.topRight.X && local.Y >= c.bottomLeft.Y && local.Y < c.topRight.Y)
                    return l;
            }
        }
        return -1;
    }
}
