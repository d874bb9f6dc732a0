/*
 * Holds an on/off state and shows it through the alpha of a graphic. Clicks and property writes go
 * through Set, which consults the group before switching off and informs it after switching on.
 * Membership follows the enabled state: OnEnable registers and OnDisable unregisters.
 */
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled)
                value.Register(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        // In a group that forbids switching off, the last toggle that is on stays on.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOneOn(this))
            return;
        // Stored before the group is told: the group switches the others off through this same
        // method, and they may only go off once IsOnlyOneOn sees this toggle on.
        _isOn = value;
        if (value)
            _group?.NotifyToggleOn(this);
        ShowState();
        if (notify)
            onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowState();
    }

    // The check mark shows the state from the start, not only after the first change.
    private void ShowState()
    {
        if (graphic is not null && graphic.IsAlive)
            graphic.canvasRenderer.SetAlpha(_isOn ? 1f : 0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable())
            return;
        isOn = !isOn;
    }
}
