using System.Numerics;

namespace Platform.EventSystems;

/// <summary>A navigation move (arrow keys, a gamepad stick) handed to the selected control.</summary>
/// <remarks>The desktop port sends none: there is no keyboard navigation between controls.</remarks>
public sealed class AxisEventData
{
    public enum MoveDirection
    {
        Left = 0,
        Up = 1,
        Right = 2,
        Down = 3,
        None = 4,
    }

    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}
