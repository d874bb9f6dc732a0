/*
 * Tells RunContact and RunMouse on a MonoBehaviour which event is being delivered.
 */
namespace Platform;

internal enum ContactEvent
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

internal enum MouseEvent
{
    Enter,
    Over,
    Exit,
    Down,
    Drag,
    Up,
    UpAsButton,
}
