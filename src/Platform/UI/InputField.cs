namespace Platform.UI;

/// <summary>The interface layer's input field, showing its text in a plain text component.</summary>
public class InputField : InputFieldBase
{
    public Text? textComponent { get; set; }

    protected override void ShowText(string value)
    {
        if (textComponent is not null && textComponent.IsAlive)
            textComponent.text = value;
    }
}
