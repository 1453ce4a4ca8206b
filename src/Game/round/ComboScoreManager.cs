using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The points of a round: each batch of matched gems scores combo × 5 per gem, the combo growing
/// while batches follow each other within a three-second window.
/// </summary>
public class ComboScoreManager : TKSingleton<ComboScoreManager>, TKEventListener<TKScoreComboEvent>
{
    public const string WarningParameter = "ComboWarning";

    public Text? scoreText;
    public Text? comboText;
    public int score;
    public int combo;
    public float ComboTime = 3f;
    public int basicScoreForEachMatch = 5;
    float _currentComboTime;

    /// <summary>Seconds left in the open combo window; 0 when none is open.</summary>
    public float comboTimeLeft => _currentComboTime;

    protected override void OnEnable() => TKEventManager.AddListener<TKScoreComboEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKScoreComboEvent>(this);

    public int getScore() => score;

    public void OnTKEvent(TKScoreComboEvent eventArg)
    {
        _currentComboTime = ComboTime;
        combo++;
        score += combo * basicScoreForEachMatch * eventArg.NumMatch;
        if (scoreText is not null) scoreText.text = DisplayNumber.Of(score);
        if (comboText is not null)
        {
            comboText.text = DisplayNumber.Of(combo) + " Combo";
            if (!comboText.enabled) comboText.enabled = true;
        }
    }

    protected override void Update()
    {
        if (!(_currentComboTime > 0)) return;
        float t = _currentComboTime - Time.deltaTime;
        _currentComboTime = t;
        var animator = comboText?.GetComponent<Animator>();
        animator?.SetBool(WarningParameter, t > 0 && t < 1);
        if (t <= 0)
        {
            combo = 0;
            _currentComboTime = 0;
            if (comboText is not null && comboText.enabled) comboText.enabled = false;
            animator?.SetBool(WarningParameter, false);
        }
    }
}
