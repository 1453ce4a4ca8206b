using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Plays a recorded round into the world one frame at a time: each frame with its recorded step and
/// input, the round's button presses at the point of the frame where they happened. The game reads
/// the recorded input through <see cref="Input.playback"/>; the live pointer reaches only widgets.
/// </summary>
public sealed class ReplayPlayback : IInputSource
{
    /// <summary>The playback the round's components answer to instead of recording and rewarding; null in a played round.</summary>
    public static ReplayPlayback? active { get; private set; }

    public RoundReplay replay { get; }
    /// <summary>Watched in the window (its own screen) rather than checked headless (the recorded screen).</summary>
    public bool watching { get; }
    public string ownerName { get; }
    public int frame { get; private set; }
    public bool ended { get; private set; }
    public int score { get; private set; }
    public int endFrame { get; private set; } = -1;
    public bool finished => ended || frame >= replay.frameCount;

    int _event, _screen;
    Vector2 _recordedScreen;

    public ReplayPlayback(RoundReplay replay, bool watching, string ownerName = "")
    {
        this.replay = replay;
        this.watching = watching;
        this.ownerName = ownerName;
        _recordedScreen = new Vector2(replay.screenWidth, replay.screenHeight);
    }

    /// <summary>Makes this the playback the game answers to and feeds it the game's input.</summary>
    public void Attach()
    {
        active = this;
        Input.playback = this;
        World.inputRouted += FireInFrame;
        if (!watching) Screen.SetResolution(replay.screenWidth, replay.screenHeight, false);
    }

    public void Detach()
    {
        World.inputRouted -= FireInFrame;
        if (Input.playback == this) Input.playback = null;
        if (active == this) active = null;
    }

    /// <summary>Runs the next recorded frame; false when there is none left or the round has ended.</summary>
    public bool StepOne()
    {
        if (finished) return false;
        while (_screen < replay.screens.Length && replay.screens[_screen].frame <= frame)
        {
            var s = replay.screens[_screen++];
            _recordedScreen = new Vector2(s.width, s.height);
            if (!watching) Screen.SetResolution(s.width, s.height, false);
        }
        World.Step(replay.steps[frame]);
        while (_event < replay.events.Length && replay.events[_event].frame == frame)
        {
            var e = replay.events[_event++];
            if (!e.inFrame) Fire(e.kind);
        }
        frame++;
        return true;
    }

    /// <summary>The round's end as the time-over panel reached it.</summary>
    internal void Finish(int finalScore)
    {
        if (ended) return;
        ended = true;
        score = finalScore;
        endFrame = frame;
    }

    InputFrame IInputSource.Read()
    {
        var input = replay.inputs[Math.Min(frame, replay.frameCount - 1)];
        if (watching) input.pointer = ToWindow(input.pointer);
        return input;
    }

    void FireInFrame()
    {
        while (_event < replay.events.Length && replay.events[_event].frame == frame && replay.events[_event].inFrame)
            Fire(replay.events[_event++].kind);
    }

    static void Fire(ReplayEventKind kind)
    {
        switch (kind)
        {
            case ReplayEventKind.Pause:
                EngineObject.FindObjectOfType<TimeManager>()?.togglePause();
                break;
            case ReplayEventKind.ExtraSeconds:
                EngineObject.FindObjectOfType<TimeOverPanelController>()?.grantExtraSeconds();
                break;
            case ReplayEventKind.HintsOn or ReplayEventKind.HintsOff:
                if (EngineObject.FindObjectOfType<Main>() is { } board) board.hintsOn = kind == ReplayEventKind.HintsOn;
                break;
            case ReplayEventKind.End:
                if (active is { ended: false }) EngineObject.FindObjectOfType<TimeOverPanelController>()?.gotoNextScene();
                break;
        }
    }

    /// <summary>
    /// A pointer measured on the recorded window, placed at the same spot of the 16:9 view of this
    /// one; the same pixel when the sizes agree, so that a watched round picks the cells it picked.
    /// </summary>
    Vector2 ToWindow(Vector2 p)
    {
        if (Screen.width == (int)_recordedScreen.X && Screen.height == (int)_recordedScreen.Y) return p;
        var from = View(_recordedScreen.X, _recordedScreen.Y);
        var to = Screen.viewport;
        return new Vector2(to.x + (p.X - from.x) / from.width * to.width, to.y + (p.Y - from.y) / from.height * to.height);
    }

    static Rect View(float w, float h)
    {
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        float vw = Canvas.ReferenceWidth * scale, vh = Canvas.ReferenceHeight * scale;
        return new Rect((w - vw) / 2, (h - vh) / 2, vw, vh);
    }
}
