/*
 * Expands script commands into small timed steps once, in the constructor, then plays them as the
 * game's clock moves on. GameLoop calls Advance before each engine step, and Advance carries out
 * the steps that have come due, in order. Pointer and key steps go to the simulated input, clicks
 * to the relay, and the rest to the window, screen or application. A single index separates played
 * steps from waiting ones and only moves forward, so a player runs its script once.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Engine.Raylib;

namespace Gemfall.Desktop;

/// <summary>
/// Plays a script against the running game. Pointer and keys go through its own input source, which
/// replaces the real mouse for the whole run; taps and drags are spread over frames the way a hand
/// would make them (press, moves, release on later frames).
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>
    /// Simpler than ScriptAction: taps and drags have become presses, moves and releases, and world
    /// coordinates are a flag on the step.
    /// </summary>
    enum StepKind { Press, Move, Release, Key, Wheel, Click, Screenshot, Mark, Resize, Quit }

    /// <summary>
    /// Point is in the script's own units until ToScreen converts it; for Resize it holds a size in
    /// pixels. Command is kept for its text, key, notches and line number.
    /// </summary>
    readonly record struct Step(double At, StepKind Kind, ScriptCommand Command, Vector2 Point, bool World);

    readonly List<Step> _steps = new();
    readonly SimulatedInput _input = new();
    readonly ClickRelay _clicks;
    /// <summary>
    /// Index of the first step not yet played.
    /// </summary>
    int _next;

    public IInputSource Input => _input;
    public bool Finished => _next >= _steps.Count;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, ClickRelay clicks)
    {
        _clicks = clicks;
        foreach (var c in commands) Expand(c);
        // Advance stops at the first step not yet due, so times must ascend. Expansion alone does
        // not give that: a two-second drag at 1 has steps later than a mark at 1.5.
        var ordered = _steps.OrderBy(s => s.At).ToList(); // stable: steps at the same time keep the script's order
        _steps.Clear();
        _steps.AddRange(ordered);
    }

    void Expand(ScriptCommand c)
    {
        const double frame = GameLoop.FixedStep;
        switch (c.Action)
        {
            case ScriptAction.Tap or ScriptAction.TapWorld:
                bool world = c.Action == ScriptAction.TapWorld;
                Add(c.At, StepKind.Press, c, c.From, world);
                // One frame later, so that at 1/60 s a frame the press and the release fall in
                // different frames.
                Add(c.At + frame, StepKind.Release, c, c.From, world);
                break;
            case ScriptAction.Drag or ScriptAction.DragWorld:
            {
                bool w = c.Action == ScriptAction.DragWorld;
                // A drag of 0.5 s gives 30 moves, one per frame, with the release on frame 31. One
                // of 0 s still gives a single move after one frame and a release after two, so the
                // pointer reaches the end point before it lets go.
                int moves = Math.Max(1, (int)Math.Round(c.Duration / frame));
                double every = Math.Max(c.Duration / moves, frame); // one move per frame at most
                Add(c.At, StepKind.Press, c, c.From, w);
                for (int k = 1; k <= moves; k++) Add(c.At + k * every, StepKind.Move, c, Vector2.Lerp(c.From, c.To, k / (float)moves), w);
                Add(c.At + (moves + 1) * every, StepKind.Release, c, c.To, w);
                break;
            }
            case ScriptAction.Press: Add(c.At, StepKind.Press, c, c.From, false); break;
            case ScriptAction.Move: Add(c.At, StepKind.Move, c, c.From, false); break;
            case ScriptAction.Release: Add(c.At, StepKind.Release, c, c.From, false); break;
            case ScriptAction.Key: Add(c.At, StepKind.Key, c, default, false); break;
            // Scroll takes no position, so the pointer is moved first; both steps share a time and
            // the stable sort keeps them in this order.
            case ScriptAction.Wheel: Add(c.At, StepKind.Move, c, c.From, false); Add(c.At, StepKind.Wheel, c, c.From, false); break;
            case ScriptAction.Click: Add(c.At, StepKind.Click, c, default, false); break;
            case ScriptAction.Screenshot: Add(c.At, StepKind.Screenshot, c, default, false); break;
            case ScriptAction.Mark: Add(c.At, StepKind.Mark, c, default, false); break;
            case ScriptAction.Resize: Add(c.At, StepKind.Resize, c, c.From, false); break;
            case ScriptAction.Quit: Add(c.At, StepKind.Quit, c, default, false); break;
        }
    }

    void Add(double at, StepKind kind, ScriptCommand c, Vector2 point, bool world) => _steps.Add(new Step(at, kind, c, point, world));

    /// <summary>Before a frame's step: does everything due by the time that frame will have reached.</summary>
    public void Advance(double upcomingTime, GameWindow window)
    {
        // Summed frame times can fall just short of a step's time, and the tolerance keeps it from
        // slipping a frame. A long frame plays several due steps in one go.
        while (_next < _steps.Count && _steps[_next].At <= upcomingTime + GameLoop.TimeTolerance)
        {
            // Counted as played before it runs, so a step that cannot be placed is skipped, not
            // tried again.
            var s = _steps[_next++];
            switch (s.Kind)
            {
                case StepKind.Press: if (ToScreen(s) is { } p) _input.Press(p); break;
                case StepKind.Move: if (ToScreen(s) is { } m) _input.MoveTo(m); break;
                case StepKind.Release: if (ToScreen(s) is { } r) _input.Release(r); break;
                case StepKind.Key: _input.PressKey(s.Command.Key); break;
                case StepKind.Wheel: _input.Scroll(s.Command.Duration); break;
                // Only queued here; the relay presses the button later, from inside the engine's
                // step.
                case StepKind.Click: _clicks.Enqueue(s.Command.Text, s.Command.Line); break;
                case StepKind.Screenshot: window.RequestScreenshot(s.Command.Text); break;
                case StepKind.Mark: window.Mark(s.Command.Text); break;
                case StepKind.Resize: Screen.SetResolution((int)s.Point.X, (int)s.Point.Y, false); break;
                case StepKind.Quit: Application.Quit(); break;
            }
        }
    }

    /// <summary>Warns about the steps the run ended before.</summary>
    public void ReportUnplayed()
    {
        // A tap or drag has several steps from one line, hence Distinct. A drag cut off halfway is
        // listed too.
        var lines = _steps.Skip(_next).Select(s => s.Command.Line).Distinct().ToList();
        if (lines.Count > 0) Log.Warning($"The run ended before script line(s) {string.Join(", ", lines)}");
    }

    /// <summary>
    /// Converts when the step runs, not when it is expanded, so world points use the main camera of
    /// that moment. Null means no camera, and the caller then drops the step.
    /// </summary>
    Vector2? ToScreen(Step s)
    {
        // Script y counts down from the top and canvas y up from the bottom: with a reference
        // height of 720, y 100 becomes 620. World points are not flipped.
        if (!s.World) return Canvas.CanvasToScreen(new Vector2(s.Point.X, Canvas.ReferenceHeight - s.Point.Y));
        var camera = Camera.main;
        if (camera is null)
        {
            Log.Warning($"Script line {s.Command.Line}: no camera to place world point ({s.Point.X}, {s.Point.Y})");
            return null;
        }
        var p = camera.WorldToScreenPoint(new Vector3(s.Point, 0));
        return new Vector2(p.X, p.Y);
    }
}
