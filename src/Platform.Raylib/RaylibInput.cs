/*
 * Fills an InputFrame from raylib's mouse, wheel, keyboard and typed-character state each time
 * Poll is called. Poll undoes the window's letterbox to get design coordinates, then reads held
 * keys through a table built once by BuildKeyMap.
 */
using System.Numerics;
using System.Text;
using Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Mouse and keyboard mapped to the design resolution's pointer and key codes.</summary>
internal sealed class RaylibInput(RaylibWindow window) : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Native)[] s_keys = BuildKeyMap();
    private readonly StringBuilder _typed = new();

    public void Poll(InputFrame frame)
    {
        var (offset, scale) = window.Letterbox(Screen.width, Screen.height);
        var mouse = GetMousePosition();
        var x = (mouse.X - offset.X) / scale;
        var yDown = (mouse.Y - offset.Y) / scale;
        // Raylib measures y downwards and the frame upwards. With offset (0, 60), scale 2 and a
        // design height of 720, a mouse at (200, 160) gives x 100, yDown 50 and y 670.
        frame.PointerPosition = new Vector2(x, Screen.height - yDown);
        // False over the letterbox bars, though the position is still reported there, unclamped.
        frame.PointerPresent = x >= 0 && yDown >= 0 && x < Screen.width && yDown < Screen.height;
        frame.Buttons[0] = IsMouseButtonDown(MouseButton.Left);
        frame.Buttons[1] = IsMouseButtonDown(MouseButton.Right);
        frame.Buttons[2] = IsMouseButtonDown(MouseButton.Middle);
        frame.ScrollDelta = new Vector2(0f, GetMouseWheelMove());
        foreach (var (key, native) in s_keys)
            frame.Keys[(int)key] = IsKeyDown(native);
        _typed.Clear();
        // Each call takes one code point off raylib's queue, and 0 means it is empty. Code points
        // above U+FFFF append two chars.
        for (var c = GetCharPressed(); c > 0; c = GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(c));
        frame.TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
        };
        // Raylib's letter and digit codes equal their ASCII values, so i = 2 pairs KeyCode.C with
        // 'C', 67. These loops need both enums to number each run consecutively.
        for (var i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, (KeyboardKey)('A' + i)));
        for (var i = 0; i < 10; i++)
            map.Add((KeyCode.Alpha0 + i, (KeyboardKey)('0' + i)));
        for (var i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
