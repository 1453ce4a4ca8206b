using System.Numerics;

namespace Gemfall.Engine;

/// <summary>The primary pointer and the keys, as read at the start of the frame.</summary>
public static class Input
{
    static InputFrame _current, _previous;
    static IInputSource _source = new SimulatedInput();

    /// <summary>While set (an advert is on screen), the game underneath reads no pointer and no keys.</summary>
    public static bool blocked;

    public static IInputSource source
    {
        get => _source;
        set => _source = value ?? new SimulatedInput();
    }

    /// <summary>The simulated source, creating it if another source is in use.</summary>
    public static SimulatedInput simulated
    {
        get
        {
            if (_source is SimulatedInput s) return s;
            var sim = new SimulatedInput();
            _source = sim;
            return sim;
        }
    }

    internal static void BeginFrame()
    {
        _previous = _current;
        _current = _source.Read();
        if (_current.tappedWithinFrame) _previous.pointerHeld = false;
    }

    /// <summary>Pointer position in pixels, origin at the bottom-left, y up.</summary>
    public static Vector3 mousePosition => new(_current.pointer.X, _current.pointer.Y, 0);

    public static Vector2 pointerRaw => _current.pointer;

    public static bool GetMouseButton(int button) => button == 0 && !blocked && _current.pointerHeld;

    public static bool GetMouseButtonDown(int button) =>
        button == 0 && !blocked && ((_current.pointerHeld && !_previous.pointerHeld) || _current.tappedWithinFrame);

    public static bool GetMouseButtonUp(int button) =>
        button == 0 && !blocked && ((!_current.pointerHeld && _previous.pointerHeld) || _current.tappedWithinFrame);

    public static float mouseScrollDelta => blocked ? 0 : _current.wheel;

    public static bool GetKeyDown(KeyCode key) => !blocked && key != KeyCode.None && _current.keyPressed == key;

    /// <summary>Raw state for the overlay that blocks the game (it still needs the pointer).</summary>
    internal static bool rawDown => (_current.pointerHeld && !_previous.pointerHeld) || _current.tappedWithinFrame;
    internal static bool rawUp => (!_current.pointerHeld && _previous.pointerHeld) || _current.tappedWithinFrame;
    internal static bool rawHeld => _current.pointerHeld;
    internal static float rawWheel => _current.wheel;

    internal static void Reset()
    {
        _current = _previous = default;
        _source = new SimulatedInput();
        blocked = false;
    }
}
