using System.Numerics;

namespace Gemfall.Engine;

/// <summary>The primary pointer and the keys, as read at the start of the frame.</summary>
public static class Input
{
    static InputFrame _current, _previous;
    // What the widgets see; the same as the game's frames unless a playback feeds the game.
    static InputFrame _rawCurrent, _rawPrevious;
    static IInputSource _source = new SimulatedInput();
    static IInputSource? _playback;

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

    /// <summary>
    /// While set, the game's pointer and keys come from this source (a recorded round being watched)
    /// and the live source reaches only the widgets.
    /// </summary>
    public static IInputSource? playback
    {
        get => _playback;
        set => _playback = value;
    }

    /// <summary>The frame the game reads this frame, as its source gave it.</summary>
    public static InputFrame frame => _current;

    internal static void BeginFrame()
    {
        _rawPrevious = _rawCurrent;
        _rawCurrent = _source.Read();
        if (_rawCurrent.tappedWithinFrame) _rawPrevious.pointerHeld = false;
        if (_playback is null)
        {
            _previous = _rawPrevious;
            _current = _rawCurrent;
            return;
        }
        _previous = _current;
        _current = _playback.Read();
        if (_current.tappedWithinFrame) _previous.pointerHeld = false;
    }

    /// <summary>Reads the live source for the widgets only, leaving the game's frame as it was (a paused playback).</summary>
    internal static void BeginWidgetFrame()
    {
        _rawPrevious = _rawCurrent;
        _rawCurrent = _source.Read();
        if (_rawCurrent.tappedWithinFrame) _rawPrevious.pointerHeld = false;
        if (_playback is null) { _previous = _rawPrevious; _current = _rawCurrent; }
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
    internal static bool rawDown => (_rawCurrent.pointerHeld && !_rawPrevious.pointerHeld) || _rawCurrent.tappedWithinFrame;
    internal static bool rawUp => (!_rawCurrent.pointerHeld && _rawPrevious.pointerHeld) || _rawCurrent.tappedWithinFrame;
    internal static bool rawHeld => _rawCurrent.pointerHeld;
    internal static float rawWheel => _rawCurrent.wheel;
    internal static Vector2 rawPointer => _rawCurrent.pointer;

    /// <summary>A key of the live source, whatever feeds the game (the controls of a playback).</summary>
    public static bool GetLiveKeyDown(KeyCode key) => !blocked && key != KeyCode.None && _rawCurrent.keyPressed == key;

    internal static void Reset()
    {
        _current = _previous = _rawCurrent = _rawPrevious = default;
        _source = new SimulatedInput();
        _playback = null;
        blocked = false;
    }
}
