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
    /// <summary>The round's own rule the replay broke, where it broke it; null while it keeps them.</summary>
    public ReplayStatus? broken { get; private set; }
    /// <summary>Unpaused game time played so far (what the round's clocks count).</summary>
    public double gameSeconds { get; private set; }
    public bool finished => ended || broken is not null || frame >= replay.frameCount;

    int _event, _screen;
    Vector2 _recordedScreen;
    readonly double _timeBound;

    /// <summary>A playback of <c>replay</c>; <c>timeBound</c> is the unpaused game time the round may last (<see cref="RoundTimeBound.Seconds"/>).</summary>
    public ReplayPlayback(RoundReplay replay, bool watching, string ownerName = "", double timeBound = RoundTimeBound.Seconds)
    {
        this.replay = replay;
        this.watching = watching;
        this.ownerName = ownerName;
        _timeBound = timeBound;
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
        gameSeconds += Time.deltaTime;
        if (gameSeconds > _timeBound) broken ??= ReplayStatus.PastTimeBound;
        while (broken is null && _event < replay.events.Length && replay.events[_event].frame == frame)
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
        while (broken is null && _event < replay.events.Length && replay.events[_event].frame == frame && replay.events[_event].inFrame)
            Fire(replay.events[_event++].kind);
    }

    void Fire(ReplayEventKind kind)
    {
        switch (kind)
        {
            case ReplayEventKind.Pause:
                // The live round hides the pause button and ignores Escape from the time over on: a
                // resume there would hand the board back to the player while the round is ending.
                var timer = EngineObject.FindObjectOfType<TimeManager>();
                if (timer is { timedOut: true }) broken = ReplayStatus.PauseNotOffered;
                else timer?.togglePause();
                break;
            case ReplayEventKind.ExtraSeconds:
                // Granted only as the live panel grants it: once a round, while it offers it.
                var panel = EngineObject.FindObjectOfType<TimeOverPanelController>();
                if (panel is { extraSecondsTaken: true }) broken = ReplayStatus.ExtraSecondsTwice;
                else if (panel is not { offersExtraSeconds: true }) broken = ReplayStatus.ExtraSecondsNotOffered;
                else panel.grantExtraSeconds();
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
