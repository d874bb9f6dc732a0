using System.Collections;
using Platform;

namespace VantorLib;

/// <summary>Waits for a value on its own object, then calls back.</summary>
public class Coroutine_Runner : MonoBehaviour
{
    /// <summary>
    /// A routine runs nested to its end; a wait object waits for its condition; anything else waits one frame.
    /// Then <paramref name="callback"/> runs.
    /// </summary>
    public void YieldAndCallback(object? to_yield, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartCoroutine(WaitThenCall(to_yield, callback));
    }

    private IEnumerator WaitThenCall(object? toYield, Action callback)
    {
        if (toYield is IEnumerator routine)
            yield return StartCoroutine(routine);
        else
            yield return toYield;
        callback();
    }
}
