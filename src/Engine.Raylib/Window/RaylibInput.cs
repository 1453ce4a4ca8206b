using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>The real mouse and keyboard, converted to the engine's pixels (origin bottom-left, y up).</summary>
public sealed class RaylibInput : IInputSource
{
    // Keys pressed since the last frame, from the window's key queue: a tap that goes down and
    // up between two frames leaves no trace in the key state, but it is in the queue.
    readonly HashSet<KeyboardKey> _pressed = [];

    /// <summary>Empties the window's key queue into this frame's presses; once a frame, before anything reads a key.</summary>
    public void TakeKeyQueue()
    {
        _pressed.Clear();
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed()) _pressed.Add((KeyboardKey)key);
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key) || IsKeyPressed(key);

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
    KeyCode ReadKey()
    {
        if (WasPressed(KeyboardKey.Escape)) return KeyCode.Escape;
        if (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter)) return KeyCode.Return;
        if (WasPressed(KeyboardKey.Space)) return KeyCode.Space;
        if (WasPressed(KeyboardKey.Backspace)) return KeyCode.Backspace;
        return KeyCode.None;
    }
}
