using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The weekly ranking: up to 100 rows, filled once when the scene starts.</summary>
public class TKRankingManager : Behaviour
{
    TKServerManager? _server;
    [Required] public VerticalList rankingField = null!;
    public ScoreRecord? recordTemplate;

    protected override void Start()
    {
        _server = TKServerManager.Instance;
        OnlineWork.Start(InitAsync, "Ranking");
    }

    async Task InitAsync()
    {
        var rows = await _server!.getLeaderboardScore(TKServerManager.WeeklyLeaderboard);
        if (!Alive(rankingField) || recordTemplate is null) return;
        foreach (var old in rankingField.gameObject.GetComponentsInChildren<ScoreRecord>())
            if (old.gameObject != rankingField.gameObject) Destroy(old.gameObject);
        var me = _server.currentUserId ?? "";
        foreach (var row in rows)
        {
            var copy = Instantiate(recordTemplate, rankingField.transform);
            copy.gameObject.SetActive(true);
            copy.setRecord(row, me);
        }
    }
}
