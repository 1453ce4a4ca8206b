/*
 * Edits one pending frame that Read hands out as a copy; pointer position and held state persist
 * between reads, while wheel movement is cleared by each.
 */
using System.Numerics;

namespace Gemfall.Engine;

/// <summary>Input driven by code: tests and scripts press, move and release the pointer and press keys.</summary>
public sealed class SimulatedInput : IInputSource
{
    InputFrame _next;
    readonly Queue<KeyCode> _keys = new();

    public Vector2 pointer => _next.pointer;

    public void MoveTo(Vector2 pixel) => _next.pointer = pixel;
    public void Press(Vector2 pixel) { _next.pointer = pixel; _next.pointerHeld = true; }
    public void Release() => _next.pointerHeld = false;
    public void Release(Vector2 pixel) { _next.pointer = pixel; _next.pointerHeld = false; }
    public void Scroll(float wheel) => _next.wheel += wheel;
    public void PressKey(KeyCode key) => _keys.Enqueue(key);

    public InputFrame Read()
    {
        var frame = _next;
        // Each read takes at most one key, so two PressKey calls before a Read appear in two
        // successive frames, in order.
        frame.keyPressed = _keys.Count > 0 ? _keys.Dequeue() : KeyCode.None;
        _next.wheel = 0;
        _next.tappedWithinFrame = false;
        return frame;
    }
}
