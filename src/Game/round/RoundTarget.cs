using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The score to beat, on the cover above the board: the player's best this week as the server last
/// told the lobby (this computer's best when offline), and a call once the round has passed it.
/// What it was at the round's start is kept for the result screen's "New best this week!".
/// </summary>
public class RoundTarget : Behaviour
{
    public const string BeatenWeekText = "New best this week!";
    public const string BeatenHereText = "New best on this computer!";
    public const string FirstOfWeekText = "Your first score counts for the week";
    public const string BeatenDayText = "Best on today's board!";
    public const string FirstOfDayText = "Nobody has played today's board yet";

    [Required] public Text targetText = null!;
    /// <summary>Lit (shown) once the round has passed the target.</summary>
    public GameObject? beatenGlow;

    /// <summary>The week's best when the last round started; null when it was not known (offline).</summary>
    public static int? weekBestAtStart { get; private set; }

    static RoundTarget() => World.Resetting += () => weekBestAtStart = null;

    int _target;
    bool _week, _beaten, _daily;

    /// <summary>Whether <paramref name="score"/>, the last round's, beat the week's best it started under.</summary>
    public static bool beatsWeek(int score) => weekBestAtStart is { } best && score > best;

    protected override void Start()
    {
        beatenGlow?.SetActive(false);
        if (ReplayPlayback.active is not null)
        {
            // A replay is a past round, often another player's: nothing of this player's is at stake
            // in it, so the cover names no target and never calls a new best.
            targetText.text = "";
            return;
        }
        if (RoundRecorder.current?.roundKind == IssuedRound.DailyKind)
        {
            // Today's board counts for the day, not the week: the score to beat is the day's best.
            weekBestAtStart = null;
            _target = (int)(TKServerManager.Instance.dailyBoard?.best?.score ?? 0);
            _week = true;
            _daily = true;
            targetText.text = _target > 0 ? "Today's best: " + DisplayNumber.Of(_target) : FirstOfDayText;
            return;
        }
        var week = TKServerManager.Instance.weeklyBest;
        weekBestAtStart = week;
        _week = week is not null;
        _target = week ?? InstallBest.Get();
        targetText.text = _week && _target == 0 ? FirstOfWeekText
            : _target > 0 ? (_week ? "Best this week: " : "Best on this computer: ") + DisplayNumber.Of(_target)
            : "";
    }

    protected override void Update()
    {
        if (_beaten || _target <= 0 && !_week) return;
        if (ComboScoreManager.Instance.score <= _target) return;
        _beaten = true;
        targetText.text = _daily ? BeatenDayText : _week ? BeatenWeekText : BeatenHereText;
        beatenGlow?.SetActive(true);
    }
}
