using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The weekly ranking: up to 100 rows, filled once when the scene starts. With no rows it says
/// why: offline (nothing is asked of the server), or nobody has scored this week yet.
/// </summary>
public class TKRankingManager : Behaviour
{
    public const string OfflineText = "Offline \u2014 sign in\nto see the weekly ranking";
    public const string EmptyText = "No scores this week yet";

    TKServerManager? _server;
    [Required] public VerticalList rankingField = null!;
    public ScoreRecord? recordTemplate;
    /// <summary>The line shown in place of rows; hidden while there are rows.</summary>
    public Text? emptyText;
    /// <summary>Shown with the offline line: the way back to the login screen.</summary>
    public GameObject? signInButton;
    /// <summary>Where the sign-in button leads: the login screen.</summary>
    public string loginSceneName = "Main";

    protected override void Start()
    {
        _server = TKServerManager.Instance;
        if (_server.offline)
        {
            ShowEmpty(OfflineText);
            return;
        }
        var server = _server;
        OnlineWork.Start<TKRankingManager, List<LeaderBoardData>?>(this, async () => await server.getLeaderboardScore(TKServerManager.WeeklyLeaderboard),
            "Ranking", null, static (ranking, rows) => ranking.Fill(rows));
    }

    void Fill(List<LeaderBoardData>? rows)
    {
        if (rows is null || !Alive(rankingField) || recordTemplate is null) return;
        foreach (var old in rankingField.gameObject.GetComponentsInChildren<ScoreRecord>())
            if (old.gameObject != rankingField.gameObject) Destroy(old.gameObject);
        var me = _server!.currentUserId ?? "";
        foreach (var row in rows)
        {
            var copy = Instantiate(recordTemplate, rankingField.transform);
            copy.gameObject.SetActive(true);
            copy.setRecord(row, me);
        }
        ShowEmpty(rows.Count == 0 ? EmptyText : null);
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
