using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>Gives its image its sprite's native size when it starts.</summary>
public class AutoNativeSize : MonoBehaviour
{
    protected override System.Collections.IEnumerator? Start()
    {
        GetComponent<Image>()?.SetNativeSize();
        return null;
    }
}
