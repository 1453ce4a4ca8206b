using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>The real mouse and keyboard, converted to the engine's pixels (origin bottom-left, y up).</summary>
public sealed class RaylibInput : IInputSource
{
    public InputFrame Read()
    {
        var m = GetMousePosition();
        return new InputFrame
        {
            pointer = new Vector2(m.X, GetScreenHeight() - m.Y),
            pointerHeld = IsMouseButtonDown(MouseButton.Left),
            wheel = GetMouseWheelMove(),
            keyPressed = ReadKey(),
        };
    }

    // One key per frame is all the game reads; Escape (back) wins over the others.
    static KeyCode ReadKey()
    {
        if (IsKeyPressed(KeyboardKey.Escape)) return KeyCode.Escape;
        if (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter)) return KeyCode.Return;
        if (IsKeyPressed(KeyboardKey.Space)) return KeyCode.Space;
        if (IsKeyPressed(KeyboardKey.Backspace)) return KeyCode.Backspace;
        return KeyCode.None;
    }
}
