using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The watch controls of a replay: the owner's badge, the speeds, pause and leave.</summary>
public class ReplayWatchController : Behaviour
{
    public Text? badgeText;
    public Text? stateText;
    public Button[] speedButtons = [];
    public Button? pauseButton;
    public Text? pauseCaption;
    public Color selectedColor = UiKit.Accent;
    public Color idleColor = PanelKit.Neutral;

    WatchPacer? _pacer;

    protected override void Start()
    {
        _pacer = ReplayWatch.pacer;
        if (_pacer is null) return;
        if (badgeText is not null) badgeText.text = "Replay of " + _pacer.playback.ownerName;
        _pacer.changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Goes through the reference kept from Start, because ReplayWatch.Leave has already
        // cleared World.pacer when the scene is left by the button.
        if (_pacer is not null) _pacer.changed -= Refresh;
        // However the scene is left, the window gets its frames back.
        ReplayWatch.End();
    }

    public void setSpeed(int speed) => _pacer?.SetSpeed(speed);

    public void togglePause() => _pacer?.TogglePause();

    public void leaveButton() => ReplayWatch.Leave();

    void Refresh()
    {
        if (_pacer is null) return;
        // Once the replay is over only Leave has anything left to do.
        bool over = _pacer.playback.finished;
        for (int i = 0; i < speedButtons.Length && i < ReplayWatch.Speeds.Length; i++)
        {
            speedButtons[i].interactable = !over;
            if (speedButtons[i].targetGraphic is { } g) g.color = ReplayWatch.Speeds[i] == _pacer.speed ? selectedColor : idleColor;
        }
        if (pauseButton is not null) pauseButton.interactable = !over;
        if (pauseCaption is not null) pauseCaption.text = _pacer.paused ? "Play" : "Pause";
        if (stateText is not null)
            stateText.text = _pacer.playback.finished ? "Replay over" : _pacer.paused ? "Paused" : $"{_pacer.speed}× speed";
    }
}
