using System.Globalization;
using Gemfall.Engine;
using Nakama;

namespace com.tovikar;

/// <summary>
/// The mail box: lists the heart gifts waiting on the server, shows their count on a badge, and
/// claims them. A gift that arrives on the socket while the box's scene is open is fetched at
/// once, so the badge follows without a reload; an empty box says so.
/// </summary>
public class TKMailPanelController : BaseShopPanelController
{
    public Image? MailNumCircle;
    public Text? MailNumText;
    public MailRecord? mailRecord;
    [Required] public GameObject scrollViewContent = null!;
    /// <summary>The line shown in an empty box (or offline); hidden while there are rows.</summary>
    public Text? emptyText;
    public const string EmptyText = "No hearts yet";
    public const string OfflineText = "Offline \u2014 sign in to get hearts from other players";
    protected List<NotificationData>? list;
    protected ISocket? socket;

    bool _claimingAll, _fetching, _fetchAgain;
    SynchronizationContext? _engine;

    protected override void Start()
    {
        if (TKServerManager.Instance.offline)
        {
            ShowEmpty(OfflineText);
            return;
        }
        OnlineWork.Start(receiveMailList, "Mail list");
    }

    // The socket outlives the lobby; a handler left on it would keep every old lobby's mail box alive.
    protected override void OnDestroy()
    {
        if (socket is not null) socket.ReceivedNotification -= receiveMail;
        socket = null;
        base.OnDestroy();
    }

    public async Task receiveMailList()
    {
        // One fetch at a time; a gift that lands during a fetch asks for one more after it.
        if (_fetching) { _fetchAgain = true; return; }
        _fetching = true;
        try
        {
            do
            {
                _fetchAgain = false;
                await FetchAsync();
            } while (_fetchAgain && Alive(this));
        }
        finally
        {
            _fetching = false;
        }
    }

    async Task FetchAsync()
    {
        var server = TKServerManager.Instance;
        if (socket is null)
        {
            _engine = SynchronizationContext.Current;
            socket = await server.getSocketAsync();
            if (socket is null) return;
            if (!Alive(this)) { socket = null; return; }
            socket.ReceivedNotification += receiveMail;
        }
        list = await server.receiveMessageAsync();
        if (!Alive(this)) return;
        setMailNum(list.Count);
        ShowEmpty(list.Count == 0 ? EmptyText : null);
        if (mailRecord is null || !Alive(scrollViewContent)) return;
        foreach (var row in Rows()) if (row.gameObject.activeSelf) Destroy(row.gameObject);
        foreach (var mail in list)
        {
            var copy = Instantiate(mailRecord, scrollViewContent.transform);
            copy.gameObject.SetActive(true);
            copy.setMailRecord(mail);
            copy.claimChanged = CountWaiting;
        }
    }

    /// <summary>
    /// Claims every listed mail that is still waiting: the rows hide, the server deletes them one by one,
    /// and a heart is added for each deletion the server confirmed. Mails already claimed one by one are
    /// not counted again; a mail already gone from the server adds nothing; if a deletion fails that row
    /// and the ones after it come back and nothing more is added.
    /// </summary>
    public void receiveAllMails()
    {
        if (list is null || mailRecord is null || !Alive(scrollViewContent) || _claimingAll) return;
        var rows = Rows().Where(r => !r.claimed).ToList();
        var waiting = rows.Select(r => r.mail.id).ToHashSet(StringComparer.Ordinal);
        var ids = list.Select(m => m.id).Where(waiting.Contains).ToList();
        var claimedRows = rows.Where(r => ids.Contains(r.mail.id)).ToList();
        foreach (var row in claimedRows)
        {
            row.MarkClaimed();
            row.gameObject.SetActive(false);
        }
        var listed = list;
        list = [];
        setMailNum(0);
        ShowEmpty(EmptyText);
        if (ids.Count == 0) return;
        _claimingAll = true;
        OnlineWork.Start(() => ClaimEach(ids), "Claiming the mails", whenFailed: new MailClaimOutcome[ids.Count],
            outcomes => SettleClaimAll(outcomes, ids, claimedRows, listed));
    }

    /// <summary>
    /// One deletion per mail, so that each heart rests on the server's confirmation of its own mail: a mail
    /// claimed meanwhile on another device pays nothing here, and the others still pay. Stops at the first failure.
    /// </summary>
    static async Task<MailClaimOutcome[]> ClaimEach(List<string> ids)
    {
        var outcomes = new MailClaimOutcome[ids.Count];
        for (int i = 0; i < ids.Count; i++)
        {
            outcomes[i] = await MailRecord.ClaimOne(ids[i], "Claiming the mails");
            if (outcomes[i] == MailClaimOutcome.Failed) break;
        }
        return outcomes;
    }

    void SettleClaimAll(MailClaimOutcome[] outcomes, List<string> ids, List<MailRecord> rows, List<NotificationData> listed)
    {
        _claimingAll = false;
        var left = new List<string>();
        for (int i = 0; i < ids.Count; i++)
        {
            var row = rows.Find(r => r.mail.id == ids[i]);
            if (outcomes[i] == MailClaimOutcome.Failed)
            {
                left.Add(ids[i]);
                continue;
            }
            if (outcomes[i] == MailClaimOutcome.Paid) TKHeartManager.Instance.addHeartNum(1);
            if (row is not null && Alive(row)) Destroy(row.gameObject);
        }
        if (left.Count == 0) return;
        foreach (var row in rows)
        {
            if (!Alive(row) || !left.Contains(row.mail.id)) continue;
            row.Unmark();
            row.gameObject.SetActive(true);
        }
        if (!Alive(this)) return;
        list = listed.Where(m => left.Contains(m.id)).ToList();
        setMailNum(list.Count);
        ShowEmpty(list.Count == 0 ? EmptyText : null);
    }

    /// <summary>
    /// After a single claim starts or settles: the badge and the empty line follow the rows still
    /// waiting (a claim in flight counts as gone; a failed one comes back).
    /// </summary>
    void CountWaiting()
    {
        if (!Alive(this) || !Alive(scrollViewContent) || _claimingAll) return;
        int waiting = 0;
        foreach (var row in Rows()) if (Alive(row) && !row.claimed) waiting++;
        setMailNum(waiting);
        ShowEmpty(waiting == 0 ? EmptyText : null);
    }

    public void setMailNum(int a)
    {
        if (MailNumText is not null) MailNumText.text = a < 0 ? "-" : a > 99 ? "99+" : a.ToString(CultureInfo.InvariantCulture);
        if (MailNumCircle is not null) MailNumCircle.gameObject.SetActive(a > 0);
    }

    /// <summary>
    /// A notification pushed on the socket (on the socket's thread): the list is fetched again on
    /// the engine's thread, which brings the new gift with its sender's name and picture.
    /// </summary>
    public void receiveMail(IApiNotification noti)
    {
        GameSound.Play(SoundCue.MailArrived); // the sound facility takes plays from any thread
        if (_engine is null) return;
        _engine.Post(_ =>
        {
            // Only the mail box of the running lobby answers (an old one may still hang on the
            // socket), and only once a login has read the account the list is fetched for.
            if (!Alive(this) || FindObjectOfType<TKMailPanelController>() != this || TKServerManager.Instance.currentAccount is null) return;
            OnlineWork.Start(receiveMailList, "Mail list");
        }, null);
    }

    void ShowEmpty(string? text)
    {
        if (emptyText is null) return;
        emptyText.text = text ?? "";
        emptyText.gameObject.SetActive(text is not null);
    }

    public override void BuyItem(string value) => throw new NotImplementedException("The mail box sells nothing.");

    /// <summary>The mail rows under the list, hidden ones (claims in flight) included.</summary>
    IEnumerable<MailRecord> Rows() =>
        scrollViewContent.GetComponentsInChildren<MailRecord>(includeInactive: true).Where(r => r.gameObject != scrollViewContent);
}
