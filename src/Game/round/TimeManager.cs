using System.Collections;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The clock of one round: a ready countdown, the playing time, pause through the global time
/// scale, and a two-second time-over phase. It drives the board with <see cref="TKGameEvent"/>s
/// and is their only publisher.
/// </summary>
public class TimeManager : TKSingleton<TimeManager>, TKEventListener<TKGameEvent>
{
    [Required] public Text timeText = null!;
    public Text? PauseText;
    [Required] public Text readyTimeText = null!;
    public Text? LastPangText;
    [Required] public Slider timeBar = null!;
    public int startTimeCount = 3;
    public int maxTimeValue = 60;
    [Required] public Button PauseButton = null!;
    public Button? LobbyButton;
    public Button? OptionButton;
    public Sprite? PauseButtonSprite;
    public Sprite? PlayButtonSprite;

    public const float TimeOverSeconds = 2f;
    const float DisplayEverySeconds = 0.2f;
    const float TimeOverCheckEverySeconds = 0.1f;
    // A wait holds only its length: one of each serves every tick of the round.
    static readonly WaitForSeconds DisplayWait = new(DisplayEverySeconds), TimeOverCheckWait = new(TimeOverCheckEverySeconds);

    /// <summary>
    /// Counts only when initialize runs, so it must be set before Start.
    /// </summary>
    internal int additionalTImeValue;
    internal float GameMaxTime;
    internal float GameCurrentTime;
    /// <summary>
    /// Runs from startTimeCount down to -1: above 0 the label shows the number, from there to -1 it
    /// shows "GO!".
    /// </summary>
    internal float GameReadyCountTime;
    internal float GameTimeOverTime;
    internal bool isPaused;
    internal bool isReady;
    internal bool isTimeOut;
    Coroutine? _timeDisplay;
    Main? _board;

    /// <summary>
    /// Can end slightly below 0, since Update takes off a whole frame: 0.01 left minus 0.016 gives
    /// -0.006.
    /// </summary>
    public float secondsLeft => GameCurrentTime;
    public bool paused => isPaused;
    public bool ready => isReady;
    public bool timedOut => isTimeOut;

    protected override void OnEnable() => TKEventManager.AddListener<TKGameEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKGameEvent>(this);

    public void initialize()
    {
        GameMaxTime = GameCurrentTime = maxTimeValue + additionalTImeValue;
        GameReadyCountTime = startTimeCount;
    }

    protected override void Start()
    {
        _board = FindObjectOfType<Main>();
        // The counters must be filled before the routines start: updateTimeUI takes a playing time
        // of 0 as the end of the round and would publish TimeOut.
        initialize();
        StartCoroutine(updateReadyTimeUI());
        _timeDisplay = StartCoroutine(updateTimeUI());
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isReady)
        {
            if (isTimeOut) { if (GameTimeOverTime > 0) GameTimeOverTime -= dt; }
            // A shuffle of a board without moves is not the player's time.
            else if (GameCurrentTime > 0 && !(_board is not null && _board.isShuffling)) GameCurrentTime -= dt;
        }
        else if (GameReadyCountTime > -1) GameReadyCountTime -= dt;
        else isReady = true;

        // an open panel (the leave question, the options) closes first; then pause, then ask to leave
        if (Input.GetKeyDown(KeyCode.Escape)) SceneBackKey.press(isTimeOut ? null : backStep);
    }

    void backStep()
    {
        if (isPaused) TKEventManager.TriggerEvent(new TKPanelEvent("GoToLobbyPanel", TKPanelEvent.PanelEventType.Open));
        else Publish(TKGameEvent.GameType.Pause);
    }

    /// <summary>The pause button: asks for the change; it happens when the event comes back.</summary>
    public void togglePause()
    {
        // The same mark is recorded for pausing and for resuming.
        RoundMarks.Mark(ReplayEventKind.Pause);
        Publish(isPaused ? TKGameEvent.GameType.Resume : TKGameEvent.GameType.Pause);
    }

    /// <summary>Replaces the time left with <paramref name="sec"/> seconds and resumes play.</summary>
    public void addExtraSeconds(int sec)
    {
        // Set before the new display routine starts, as its loop ends at once on a counter of 0.
        // GameMaxTime stays as it was, so 10 s in a 60 s round fill a sixth of the bar.
        GameCurrentTime = sec;
        // Granted while time is left, a second display routine would publish TimeOut twice.
        StopCoroutine(_timeDisplay);
        _timeDisplay = StartCoroutine(updateTimeUI());
        Publish(TKGameEvent.GameType.Resume);
        isReady = true;
        isTimeOut = false;
    }

    public void OnTKEvent(TKGameEvent eventArg)
    {
        switch (eventArg.type)
        {
            case TKGameEvent.GameType.TimeOut:
                isTimeOut = true;
                // Filled before updateTimeOverUI starts, because that loop would end on an empty
                // counter and publish LastPang without the two seconds.
                GameTimeOverTime = TimeOverSeconds;
                PauseButton.gameObject.SetActive(false);
                OptionButton?.gameObject.SetActive(false);
                LobbyButton?.gameObject.SetActive(false);
                StartCoroutine(updateTimeOverUI());
                break;
            case TKGameEvent.GameType.Pause:
                // Stops the counters by making the scaled frame time zero; Update itself still
                // runs, so Escape is still noticed.
                Time.timeScale = 0f;
                isPaused = true;
                PauseText?.gameObject.SetActive(true);
                if (PauseButton is not null && PlayButtonSprite is not null) SetButtonSprite(PlayButtonSprite);
                LobbyButton?.gameObject.SetActive(true);
                OptionButton?.gameObject.SetActive(true);
                break;
            case TKGameEvent.GameType.Resume:
                // addExtraSeconds also publishes this when nothing is paused; every step sets a
                // fixed state, so a repeat does no harm.
                Time.timeScale = 1f;
                isPaused = false;
                PauseText?.gameObject.SetActive(false);
                if (PauseButton is not null && PauseButtonSprite is not null) SetButtonSprite(PauseButtonSprite);
                LobbyButton?.gameObject.SetActive(false);
                OptionButton?.gameObject.SetActive(false);
                break;
        }
    }

    void SetButtonSprite(Sprite sprite)
    {
        if (PauseButton.targetGraphic is { } image) image.sprite = sprite;
    }

    static void Publish(TKGameEvent.GameType type) => TKEventManager.TriggerEvent(new TKGameEvent { type = type });

    IEnumerator updateReadyTimeUI()
    {
        while (GameReadyCountTime > -1)
        {
            readyTimeText.text = GameReadyCountTime > 0 ? DisplayNumber.Of(GameReadyCountTime) : "GO!";
            yield return DisplayWait;
        }
        Publish(TKGameEvent.GameType.Start);
        readyTimeText.gameObject.SetActive(false);
        yield return null;
    }

    IEnumerator updateTimeUI()
    {
        while (GameCurrentTime > 0)
        {
            timeText.text = DisplayNumber.Of(GameCurrentTime);
            timeBar.value = GameCurrentTime / GameMaxTime;
            yield return DisplayWait;
        }
        Publish(TKGameEvent.GameType.TimeOut);
        yield return null;
    }

    IEnumerator updateTimeOverUI()
    {
        if (LastPangText is not null)
        {
            LastPangText.text = "Time Over";
            LastPangText.gameObject.SetActive(true);
        }
        var board = FindObjectOfType<Main>();
        // The per-frame step stops decreasing the counter once it is no longer positive, so a
        // counter that lands exactly on zero would never fall below it: zero ends the phase too.
        while (GameTimeOverTime > 0)
        {
            if (board is not null && GameTimeOverTime <= 1 && LastPangText is not null && board.hasSpecialGem())
                LastPangText.text = "Last Pang!";
            yield return TimeOverCheckWait;
        }
        Publish(TKGameEvent.GameType.LastPang);
        LastPangText?.gameObject.SetActive(false);
        yield return null;
    }
}
