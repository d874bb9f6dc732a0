/*
 * Logs a line for each pointer press, trigger entry or collision it receives, and on request logs
 * two facts about scene objects.
 */
using Platform;

namespace VantorLib;

/// <summary>Logs what touches it; a probe left in templates.</summary>
public class Test : MonoBehaviour, Platform.EventSystems.IPointerDownHandler
{
    public int enemyLevel;

    public List<GameObject> tests = new();

    public void OnPointerDown(Platform.EventSystems.PointerEventData eventData) => Debug.Log("aaaaa");

    protected override void OnTriggerEnter(Collider other) => Debug.Log(gameObject.name);

    protected override void OnCollisionEnter(Collision collision) => Debug.Log("B");

    public void TestFunc()
    {
        // Without this check an empty list would fail at tests[0] below, after the first log line.
        if (tests.Count == 0)
            throw new InvalidOperationException("Test.TestFunc needs at least one object in tests");
        Debug.Log(gameObject.isStatic);
        Debug.Log(tests[0].transform.parent);
    }
}
