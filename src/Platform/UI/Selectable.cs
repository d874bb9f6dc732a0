/*
 * Keeps the pointer state of a control and turns it into a tint on the target graphic. Pointer
 * handlers, enabling and writes to interactable all end in ApplyState, which reads the two pointer
 * flags and asks IsInteractable for the rest. Subclasses use the same IsInteractable check before
 * acting on input, so a canvas group that blocks a control stops both its look and its behaviour.
 */
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>Base of controls: interactable or not, tinting its target graphic by state.</summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IMoveHandler
{
    public struct ColorBlock
    {
        public Color normalColor;
        public Color highlightedColor;
        public Color pressedColor;
        public Color disabledColor;
        public float colorMultiplier;
        public float fadeDuration;

        public static ColorBlock defaultColorBlock => new()
        {
            normalColor = Color.white,
            highlightedColor = new Color(0.96f, 0.96f, 0.96f),
            pressedColor = new Color(0.78f, 0.78f, 0.78f),
            disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
            colorMultiplier = 1f,
            fadeDuration = 0.1f,
        };
    }

    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState(true);
        }
    }

    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable)
            return false;
        // The walk starts at the control's own object and goes up to the root. Groups that are
        // disabled or inactive are passed over as if absent.
        for (var t = transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.isActiveAndEnabled)
                continue;
            if (!group.interactable)
                return false;
            // Tested after the group's own flag, so such a group can still forbid interaction
            // itself; it only shields the control from groups higher up.
            if (group.ignoreParentGroups)
                break;
        }
        return true;
    }

    protected override void OnEnable() => ApplyState(true);

    protected override void OnDisable()
    {
        // OnEnable paints from these flags, so a control disabled in mid-press would otherwise
        // come back with the pressed tint.
        _pointerDown = false;
        _pointerInside = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable())
            EventSystem.current.SetSelectedGameObject(gameObject);
        // Recorded even when the control is not interactable; ApplyState ranks the disabled colour
        // above the pressed one, so the press does not show.
        _pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    /// <summary>A navigation move while selected; the base control does nothing with it (there is no navigation between controls).</summary>
    public virtual void OnMove(AxisEventData eventData)
    {
    }

    private void ApplyState(bool instant)
    {
        if (targetGraphic is not { } g || !g.IsAlive)
            return;
        var block = colors;
        // The first match wins: disabled, pressed, highlighted, normal. A control held down under
        // the pointer therefore shows the pressed colour, and keeps it if the pointer leaves
        // before release.
        var tint = !IsInteractable() ? block.disabledColor
            : _pointerDown ? block.pressedColor
            : _pointerInside ? block.highlightedColor
            : block.normalColor;
        g.CrossFadeColor(tint * block.colorMultiplier, instant ? 0f : block.fadeDuration, true, true);
    }
}
