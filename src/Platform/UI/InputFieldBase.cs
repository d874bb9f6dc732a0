/*
 * Turns pointer clicks and polled keys into edits of one string while the field has focus. A left
 * click leads to ActivateInputField, after which Update reads the keyboard until Return, Escape or
 * disabling ends the edit through DeactivateInputField. Property writes, silent writes and typing
 * all meet in SetText, which limits and stores the text, has the subclass show it, and only then
 * calls listeners.
 */
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>Text entry shared by both input field kinds: focus on click, typing, backspace, end on Return.</summary>
public abstract class InputFieldBase : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;

    public Graphic? placeholder { get; set; }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool isFocused { get; private set; }

    public UIEvent<string> onValueChanged { get; set; } = new();

    public UIEvent<string> onEndEdit { get; set; } = new();

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        // Cutting before the comparison makes typing into a full field a no-op: with a limit of 3,
        // "abc" plus "d" becomes "abc" again and raises nothing.
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == _text)
            return;
        _text = value;
        ShowText(value);
        if (placeholder is not null && placeholder.IsAlive)
            placeholder.enabled = value.Length == 0;
        if (notify)
            onValueChanged.Invoke(value);
    }

    /// <summary>Shows the text in the field's own text component.</summary>
    protected abstract void ShowText(string value);

    public void ActivateInputField() => isFocused = IsInteractable();

    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        // Cleared before the event, so a listener that deactivates the field again returns at the
        // check above instead of raising the event twice.
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsActive())
            ActivateInputField();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        if (!isFocused)
            return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.inputString;
        var next = _text;
        // A surrogate pair is one character in two UTF-16 units, so both go together.
        if (Input.GetKeyDown(KeyCode.Backspace) && next.Length > 0)
            next = next[..^(char.IsLowSurrogate(next[^1]) && next.Length > 1 ? 2 : 1)];
        if (typed.Length > 0)
            next += typed;
        if (!ReferenceEquals(next, _text))
            SetText(next, true);
    }
}
