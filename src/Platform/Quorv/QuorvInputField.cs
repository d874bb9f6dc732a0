using Platform.UI;

namespace Platform.Quorv;

/// <summary>The rich-text renderer's input field, showing its text in a rich text.</summary>
public class QuorvInputField : InputFieldBase
{
    public QuorvText? textComponent { get; set; }

    protected override void ShowText(string value)
    {
        if (textComponent is not null && textComponent.IsAlive)
            textComponent.text = value;
    }
}
