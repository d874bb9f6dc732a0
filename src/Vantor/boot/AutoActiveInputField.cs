using Platform;
using Platform.Quorv;

namespace Pimsy;

/// <summary>Gives its input field the keyboard focus as it starts.</summary>
public class AutoActiveInputField : MonoBehaviour
{
    public QuorvInputField? input;

    protected override System.Collections.IEnumerator? Start()
    {
        if (input is null || !input.IsAlive)
            input = gameObject.GetComponent<QuorvInputField>();
        input?.ActivateInputField();
        return null;
    }
}
