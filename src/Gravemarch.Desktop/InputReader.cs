/*
 * Read polls raylib for one frame and returns a new InputState, finding held keys through a table
 * of raylib and engine key pairs that is built once. Typed text drains raylib's character queue,
 * so a second Read in the same frame would find none left.
 */
using System.Text;
using Gravemarch.Engine;
using Raylib_cs;

namespace Gravemarch.Desktop;

/// <summary>Reads raylib's mouse and keyboard into the engine's per-frame input state.</summary>
internal sealed class InputReader
{
    private static readonly (KeyboardKey rl, KeyCode key)[] Keys = BuildKeys();
    private readonly StringBuilder typed = new();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        // These loops rely on both enums numbering their keys in sequence: i = 3 pairs Zero + 3
        // with Alpha0 + 3.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    /// <summary>A fresh state for this frame; pointer positions are mapped into the drawing area.</summary>
    public InputState Read(Letterbox area)
    {
        // ToScreen does not clamp, so a pointer over the bars lands outside the area.
        var s = new InputState { mousePosition = area.ToScreen(Raylib.GetMousePosition()) };
        s.buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        s.scrollDelta = new System.Numerics.Vector2(wheel.X, wheel.Y);
        foreach (var (rl, key) in Keys)
        {
            if (Raylib.IsKeyDown(rl)) s.keys.Add(key);
        }
        typed.Clear();
        // Several characters can arrive in one frame; 0 means the queue is empty.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control characters below 32, and the surrogates and too large values on which
            // ConvertFromUtf32 throws. A code point above 0xFFFF appends two chars.
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        }
        s.typed = typed.ToString();
        // True only in the frame Escape goes down, while its entry in keys lasts as long as it is
        // held.
        s.backPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
        return s;
    }
}
