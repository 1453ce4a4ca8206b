using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The ranking: up to 100 rows of the weekly board, or of today's board when switched to it, filled
/// when the scene starts, on each switch and every <see cref="refreshSeconds"/> while the lobby is open. With no rows it says why: offline (nothing is asked of
/// the server), or nobody has scored on the board yet.
/// </summary>
public class TKRankingManager : Behaviour
{
    public const string OfflineText = "Offline \u2014 sign in\nto see the weekly ranking";
    public const string EmptyText = "No scores this week yet";
    public const string EmptyTodayText = "No rounds on today's board yet";
    public const string WeeklyTitle = "Weekly Ranking";
    public const string TodayTitle = "Today's Board";

    TKServerManager? _server;
    [Required] public VerticalList rankingField = null!;
    public ScoreRecord? recordTemplate;
    /// <summary>The line shown in place of rows; hidden while there are rows.</summary>
    public Text? emptyText;
    /// <summary>Shown with the offline line: the way back to the login screen.</summary>
    public GameObject? signInButton;
    /// <summary>Where the sign-in button leads: the login screen.</summary>
    public string loginSceneName = "Main";
    /// <summary>The board the rows are of: the weekly one, or today's.</summary>
    public string leaderboard = TKServerManager.WeeklyLeaderboard;
    /// <summary>Names the board shown.</summary>
    public Text? titleText;
    /// <summary>The switch's sides, the shown one lit.</summary>
    public Image? weeklyTab, todayTab;
    public Color shownTabColor = Color.Hex("#FFB938"), otherTabColor = Color.Hex("#5B4B8A");

    /// <summary>Seconds between two refreshes while the lobby is open, so other players' new scores appear.</summary>
    public float refreshSeconds = GameSettings.Current.RankingRefreshSeconds;
    bool _loading;

    protected override void Start()
    {
        _server = TKServerManager.Instance;
        if (_server.offline)
        {
            ShowEmpty(OfflineText);
            return;
        }
        Load();
        StartCoroutine(RefreshWhileOpen());
    }

    System.Collections.IEnumerator RefreshWhileOpen()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(refreshSeconds);
            if (!_loading && _server is { offline: false }) Load();
        }
    }

    /// <summary>The switch's two sides: the week's ranking, and today's board.</summary>
    public void showWeekly() => Show(TKServerManager.WeeklyLeaderboard);

    public void showToday() => Show(TKServerManager.DailyLeaderboard);

    void Show(string board)
    {
        if (board == leaderboard || _server is null || _server.offline) return;
        leaderboard = board;
        Load();
    }

    void Load()
    {
        bool today = leaderboard == TKServerManager.DailyLeaderboard;
        if (titleText is not null) titleText.text = today ? TodayTitle : WeeklyTitle;
        if (weeklyTab is not null) weeklyTab.color = today ? otherTabColor : shownTabColor;
        if (todayTab is not null) todayTab.color = today ? shownTabColor : otherTabColor;
        var server = _server!;
        var board = leaderboard;
        _loading = true;
        OnlineWork.Start<TKRankingManager, List<LeaderBoardData>?>(this, async () => await server.getLeaderboardScore(board),
            "Ranking", null, (ranking, rows) =>
            {
                ranking._loading = false;
                if (ranking.leaderboard == board) ranking.Fill(rows);
            });
    }

    /// <summary>
    /// Puts the rows in the board's order. A player already listed keeps their row (a heart sent from
    /// it stays sent, the picture is not fetched again) and the list keeps where it was scrolled to.
    /// </summary>
    void Fill(List<LeaderBoardData>? rows)
    {
        if (rows is null || !Alive(rankingField) || recordTemplate is null) return;
        float scrolled = rankingField.scroll;
        var listed = new Dictionary<string, ScoreRecord>(StringComparer.Ordinal);
        foreach (var old in rankingField.gameObject.GetComponentsInChildren<ScoreRecord>())
        {
            if (old.gameObject == rankingField.gameObject) continue;
            // a row of another board (the switch) or a second row of one player is not kept
            if (old.leaderboard != leaderboard || !listed.TryAdd(old.Id, old)) Drop(old);
        }
        var me = _server!.currentUserId ?? "";
        foreach (var row in rows)
        {
            if (listed.Remove(row.id, out var kept)) kept.transform.SetAsLastSibling();
            else
            {
                kept = Instantiate(recordTemplate, rankingField.transform);
                kept.gameObject.SetActive(true);
                kept.leaderboard = leaderboard;
            }
            kept.setRecord(row, me);
        }
        foreach (var gone in listed.Values) Drop(gone);
        rankingField.scroll = scrolled;
        ShowEmpty(rows.Count == 0 ? leaderboard == TKServerManager.DailyLeaderboard ? EmptyTodayText : EmptyText : null);
    }

    /// <summary>Out of the layout at once, destroyed at the end of the frame.</summary>
    static void Drop(ScoreRecord row)
    {
        row.gameObject.SetActive(false);
        Destroy(row.gameObject);
    }

    void ShowEmpty(string? text)
    {
        if (emptyText is not null)
        {
            emptyText.text = text ?? "";
            emptyText.gameObject.SetActive(text is not null);
        }
        signInButton?.SetActive(text == OfflineText);
    }

    /// <summary>The offline state's button: back to the login screen to sign in.</summary>
    public void signIn() => World.Scenes.LoadScene(loginSceneName);
}
