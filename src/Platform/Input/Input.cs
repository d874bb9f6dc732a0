/*
 * Answers questions about pointer, keys and touch from two snapshots kept by the current world's
 * InputState. Held states read the current snapshot; presses and releases compare it with the
 * previous one, so an edge shows until the next poll copies current over previous. Buttons and
 * keys out of range read as not held, while GetTouch throws for a touch that does not exist.
 */
using System.Numerics;

namespace Platform;

/// <summary>The pointer and keyboard as read at the start of the frame.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector3 mousePosition => new(S.Current.PointerPosition, 0f);

    /// <summary>The device's acceleration in g; a desktop has no accelerometer, so it is zero.</summary>
    public static Vector3 acceleration => Vector3.Zero;

    public static bool mousePresent => S.Current.PointerPresent;

    public static Vector2 mouseScrollDelta => S.Current.ScrollDelta;

    public static string inputString => S.Current.TypedText;

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so a single comparison rejects
    /// both ends of the range.
    /// </summary>
    public static bool GetMouseButton(int button) => (uint)button < InputFrame.ButtonCount && S.Current.Buttons[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < InputFrame.ButtonCount && S.Current.Buttons[button] && !S.Previous.Buttons[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < InputFrame.ButtonCount && !S.Current.Buttons[button] && S.Previous.Buttons[button];

    public static bool GetKey(KeyCode key) => Key(S.Current, key);

    public static bool GetKeyDown(KeyCode key) => Key(S.Current, key) && !Key(S.Previous, key);

    public static bool GetKeyUp(KeyCode key) => !Key(S.Current, key) && Key(S.Previous, key);

    public static bool anyKey
    {
        get
        {
            foreach (var down in S.Current.Keys)
            {
                if (down)
                    return true;
            }
            return GetMouseButton(0) || GetMouseButton(1) || GetMouseButton(2);
        }
    }

    /// <summary>The left mouse button held or just released counts as one touch.</summary>
    public static int touchCount => S.Current.Buttons[0] || S.Previous.Buttons[0] ? 1 : 0;

    /// <summary>
    /// Only index 0 can exist, and it lasts through the frame of release so that Ended can be seen.
    /// The tests run in order: a new press is Began even if the pointer moved, and a release is
    /// Ended likewise; movement decides only while the button stays held.
    /// </summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var now = S.Current;
        var before = S.Previous;
        var delta = now.PointerPosition - before.PointerPosition;
        var phase = !before.Buttons[0] ? TouchPhase.Began
            : !now.Buttons[0] ? TouchPhase.Ended
            : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, now.PointerPosition, delta, phase);
    }

    private static bool Key(InputFrame frame, KeyCode key) => (uint)key < InputFrame.KeyCount && frame.Keys[(int)key];
}
