using System.Numerics;

namespace Platform;

/// <summary>The input read at the start of one frame; backends fill it, <see cref="Input"/> reads it.</summary>
public sealed class InputFrame
{
    public const int KeyCount = 512;
    public const int ButtonCount = 3;

    /// <summary>Pointer in screen pixels of the design resolution, from the bottom-left.</summary>
    public Vector2 PointerPosition;

    /// <summary>Whether the pointer is over the game area.</summary>
    public bool PointerPresent;

    public readonly bool[] Buttons = new bool[ButtonCount];

    public readonly bool[] Keys = new bool[KeyCount];

    public Vector2 ScrollDelta;

    /// <summary>Text typed this frame.</summary>
    public string TypedText = string.Empty;

    internal void CopyTo(InputFrame other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerPresent = PointerPresent;
        Array.Copy(Buttons, other.Buttons, ButtonCount);
        Array.Copy(Keys, other.Keys, KeyCount);
        other.ScrollDelta = ScrollDelta;
        other.TypedText = TypedText;
    }
}
