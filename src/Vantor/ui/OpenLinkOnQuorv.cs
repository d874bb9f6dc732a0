using System.Globalization;
using Platform;
using Platform.EventSystems;
using Platform.Quorv;

namespace VantorLib.UI;

/// <summary>
/// Finds the link of the rich text beside it when a pointer presses it, shows it in <see cref="hoverColor"/>
/// while it is held and clicks it when the pointer is released, wherever that happens. A press that starts
/// off the links clicks nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class OpenLinkOnQuorv : UIBehaviour, IPointerUpHandler, IPointerDownHandler
{
    public bool doesColorChangeOnHover = true;

    public static Color hoverColor = new(0.7f, 1f, 0.9f, 1f);

    protected QuorvText? pText;

    /// <summary>The camera pointer positions are seen through; given with the scene or found when the component wakes.</summary>
    protected Camera? pCamera;

    public bool linkEnabled = true;

    /// <summary>The pressed link's position in the renderer's list of links; −1 for none.</summary>
    protected int pCurrentLink = -1;

    protected List<Color32[]> pOriginalVertexColors = new();

    protected bool isClicking;

    /// <summary>The rich text's text; without a rich text a warning and the empty text.</summary>
    public string text
    {
        get
        {
            if (TextRenderer is { } t)
                return t.text;
            Debug.LogWarning("cannot get text without Quorv:" + gameObject.name);
            return string.Empty;
        }
        set
        {
            if (TextRenderer is { } t)
                t.text = value;
            else
                Debug.LogWarning("cannot set text without Quorv:" + gameObject.name);
        }
    }

    public bool isLinkHighlighted => pCurrentLink != -1;

    private QuorvText? TextRenderer => pText is not null && pText.IsAlive ? pText : GetComponent<QuorvText>();

    protected override void Awake() => Wake();

    /// <summary>
    /// Reapplies the object's shaders, takes the object's rich text and, unless a camera was given, the rig's
    /// interface camera, or else the camera of the nearest canvas above (none for a screen overlay).
    /// </summary>
    public void Wake()
    {
        UIUtil.ReapplyShaders(gameObject);
        pText = GetComponent<QuorvText>();
        if (pCamera is not null && pCamera.IsAlive)
            return;
        var rig = CameraManager.Instance;
        if (rig is not null && rig.IsAlive && rig.uiCamera is not null && rig.uiCamera.IsAlive)
        {
            pCamera = rig.uiCamera;
            return;
        }
        var canvas = GetComponentInParent<Canvas>();
        pCamera = canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        try
        {
            if (isClicking && pCurrentLink != -1 && pText is not null && pCurrentLink < pText.linkCount
                && int.TryParse(pText.GetLinkInfo(pCurrentLink).id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                ClickAtLink(id);
            }
        }
        finally
        {
            // A click that fails (a script error) still ends the press, so the link does not stay highlighted.
            ClearPress();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isClicking = true;
        UpdatePoint(eventData);
    }

    /// <summary>In this base class: writes "ClickAt:" and the link's id to the log.</summary>
    public virtual void ClickAtLink(int linkID) => Debug.Log("ClickAt:" + linkID.ToString(CultureInfo.InvariantCulture));

    public virtual void PressAtLink(int linkID)
    {
    }

    public virtual void CancelPressLink(int linkID)
    {
    }

    private void UpdatePoint(PointerEventData eventData)
    {
        if (!isClicking || !linkEnabled || pText is null || !pText.IsAlive)
            return;
        var camera = pCamera is not null && pCamera.IsAlive ? pCamera : null;
        // An overlay canvas has no camera: its links are found in screen space.
        if (camera is null && !OnOverlayCanvas())
            return;
        var link = pText.FindIntersectingLink(eventData.pointerCurrentRaycast.screenPosition, camera);
        if (link == pCurrentLink)
            return;
        if (pCurrentLink != -1)
            ClearPress();
        if (link == -1)
            return;
        pCurrentLink = link;
        if (doesColorChangeOnHover)
        {
            Color32 hover = hoverColor;
            pOriginalVertexColors = SetLinkToColor(link, (_, _) => hover);
        }
    }

    private bool OnOverlayCanvas()
    {
        var canvas = pText?.canvas;
        return canvas is not null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay;
    }

    private void ClearPress()
    {
        if (pCurrentLink == -1)
            return;
        if (pOriginalVertexColors.Count > 0)
        {
            var saved = pOriginalVertexColors;
            // The text may have changed since the press; only vertices both the saved and the current mesh have are restored.
            SetLinkToColor(pCurrentLink, (k, v) => k < saved.Count && v < saved[k].Length ? saved[k][v] : null);
        }
        pOriginalVertexColors = new List<Color32[]>();
        isClicking = false;
        CancelPressLink(pCurrentLink);
        pCurrentLink = -1;
    }

    /// <summary>
    /// Colours the visible characters of a link vertex by vertex, from (the character's place in the link, the
    /// vertex index in its mesh), where null keeps a vertex's colour, and uploads the colours; gives for each
    /// character a copy of its mesh's colours as they were.
    /// </summary>
    protected List<Color32[]> SetLinkToColor(int linkIndex, Func<int, int, Color32?> colorForVertex)
    {
        var saved = new List<Color32[]>();
        if (pText is null || !pText.IsAlive || (uint)linkIndex >= (uint)pText.linkCount)
            return saved;
        var link = pText.GetLinkInfo(linkIndex);
        var end = Math.Min(link.firstCharacterIndex + link.characterCount, pText.characterCount);
        for (var i = link.firstCharacterIndex; i < end; i++)
        {
            var c = pText.GetCharacterInfo(i);
            var colors = pText.GetVertexColors(c.meshIndex);
            saved.Add((Color32[])colors.Clone());
            if (!c.isVisible || c.vertexIndex < 0 || c.vertexIndex + 4 > colors.Length)
                continue;
            for (var v = c.vertexIndex; v < c.vertexIndex + 4; v++)
            {
                if (colorForVertex(i - link.firstCharacterIndex, v) is { } value)
                    colors[v] = value;
            }
        }
        pText.UpdateVertexData();
        return saved;
    }
}
