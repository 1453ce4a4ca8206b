/*
 * Breaks each script command into small timed steps once, then plays them as the frame loop's
 * clock reaches them. The constructor fills and sorts the step list; Advance runs the steps that
 * are due before each engine step and moves _next forward, never back. Pointer and key steps go to
 * the simulated input, clicks to the relay's queue, and the rest to the window, screen or
 * application. When the run ends, ReportUnplayed names the script lines with steps left over.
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
    enum StepKind { Press, Move, Release, Key, Wheel, Click, Screenshot, Resize, Quit }

    /// <summary>
    /// The point is in canvas units from the top-left, in world units when world is set, or a size
    /// in pixels for Resize. The command stays attached for its text, key, duration and line
    /// number.
    /// </summary>
    readonly record struct Step(double at, StepKind kind, ScriptCommand command, Vector2 point, bool world);

    readonly List<Step> _steps = new();
    readonly SimulatedInput _input = new();
    readonly ClickRelay _clicks;
    int _next;

    public IInputSource input => _input;
    public bool finished => _next >= _steps.Count;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, ClickRelay clicks)
    {
        _clicks = clicks;
        foreach (var c in commands) Expand(c);
        // Sorting is needed even though commands arrive in time order, because their steps
        // overlap: a drag at 1 s lasting 2 s still has moves to make after a tap at 2 s.
        var ordered = _steps.OrderBy(s => s.at).ToList(); // stable: steps at the same time keep the script's order
        _steps.Clear();
        _steps.AddRange(ordered);
    }

    void Expand(ScriptCommand c)
    {
        const double frame = GameLoop.FixedStep;
        switch (c.action)
        {
            case ScriptAction.Tap or ScriptAction.TapWorld:
                bool world = c.action == ScriptAction.TapWorld;
                Add(c.at, StepKind.Press, c, c.from, world);
                // The release comes a frame later, so the game gets one step with the pointer
                // down.
                Add(c.at + frame, StepKind.Release, c, c.from, world);
                break;
            case ScriptAction.Drag or ScriptAction.DragWorld:
            {
                bool w = c.action == ScriptAction.DragWorld;
                // With frames of 1/60 s, 0.5 s gives 30 moves one frame apart and a release at
                // frame 31. A zero duration gives one move at frame 1 and a release at frame 2.
                int moves = Math.Max(1, (int)Math.Round(c.duration / frame));
                // Rounding can leave less than a frame per move: 0.01 s rounds to one move, whose
                // spacing is raised from 0.01 to 1/60 s.
                double every = Math.Max(c.duration / moves, frame); // one move per frame at most
                Add(c.at, StepKind.Press, c, c.from, w);
                for (int k = 1; k <= moves; k++) Add(c.at + k * every, StepKind.Move, c, Vector2.Lerp(c.from, c.to, k / (float)moves), w);
                Add(c.at + (moves + 1) * every, StepKind.Release, c, c.to, w);
                break;
            }
            case ScriptAction.Press: Add(c.at, StepKind.Press, c, c.from, false); break;
            case ScriptAction.Move: Add(c.at, StepKind.Move, c, c.from, false); break;
            case ScriptAction.Release: Add(c.at, StepKind.Release, c, c.from, false); break;
            case ScriptAction.Key: Add(c.at, StepKind.Key, c, default, false); break;
            // The move is added first and the sort is stable, so the pointer is at the point
            // before the wheel turns.
            case ScriptAction.Wheel: Add(c.at, StepKind.Move, c, c.from, false); Add(c.at, StepKind.Wheel, c, c.from, false); break;
            case ScriptAction.Click: Add(c.at, StepKind.Click, c, default, false); break;
            case ScriptAction.Screenshot: Add(c.at, StepKind.Screenshot, c, default, false); break;
            case ScriptAction.Resize: Add(c.at, StepKind.Resize, c, c.from, false); break;
            case ScriptAction.Quit: Add(c.at, StepKind.Quit, c, default, false); break;
        }
    }

    void Add(double at, StepKind kind, ScriptCommand c, Vector2 point, bool world) => _steps.Add(new Step(at, kind, c, point, world));

    /// <summary>Before a frame's step: does everything due by the time that frame will have reached.</summary>
    public void Advance(double upcomingTime, GameWindow window)
    {
        // A loop, because several steps may be due in one frame.
        while (_next < _steps.Count && _steps[_next].at <= upcomingTime + GameLoop.TimeTolerance)
        {
            // The index moves on before the step runs, so a step that cannot be placed is dropped,
            // not tried again next frame.
            var s = _steps[_next++];
            switch (s.kind)
            {
                case StepKind.Press: if (ToScreen(s) is { } p) _input.Press(p); break;
                case StepKind.Move: if (ToScreen(s) is { } m) _input.MoveTo(m); break;
                case StepKind.Release: if (ToScreen(s) is { } r) _input.Release(r); break;
                case StepKind.Key: _input.PressKey(s.command.key); break;
                case StepKind.Wheel: _input.Scroll(s.command.duration); break;
                case StepKind.Click: _clicks.Enqueue(s.command.text, s.command.line); break;
                case StepKind.Screenshot: window.RequestScreenshot(s.command.text); break;
                case StepKind.Resize: Screen.SetResolution((int)s.point.X, (int)s.point.Y, false); break;
                case StepKind.Quit: Application.Quit(); break;
            }
        }
    }

    /// <summary>Warns about the steps the run ended before.</summary>
    public void ReportUnplayed()
    {
        // A tap or drag cut off halfway still counts as unplayed, and its line is named once
        // however many steps are left.
        var lines = _steps.Skip(_next).Select(s => s.command.line).Distinct().ToList();
        if (lines.Count > 0) Log.Warning($"The run ended before script line(s) {string.Join(", ", lines)}");
    }

    Vector2? ToScreen(Step s)
    {
        // Script points count down from the top and the canvas counts up from the bottom, so on a
        // canvas 720 high, y 100 becomes 620.
        if (!s.world) return Canvas.CanvasToScreen(new Vector2(s.point.X, Canvas.ReferenceHeight - s.point.Y));
        var camera = Camera.main;
        if (camera is null)
        {
            Log.Warning($"Script line {s.command.line}: no camera to place world point ({s.point.X}, {s.point.Y})");
            return null;
        }
        // The conversion happens as the step plays, so it uses the camera as it stands then, not
        // as it was when the script was loaded.
        var p = camera.WorldToScreenPoint(new Vector3(s.point, 0));
        return new Vector2(p.X, p.Y);
    }
}
