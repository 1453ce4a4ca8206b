using System.Globalization;
using Gemfall.Engine;
using Nakama;

namespace com.tovikar;

/// <summary>The mail box: lists the heart gifts waiting on the server, shows their count on a badge, and claims them.</summary>
public class TKMailPanelController : BaseShopPanelController
{
    public Image? MailNumCircle;
    public Text? MailNumText;
    public MailRecord? mailRecord;
    public GameObject? scrollViewContent;
    protected List<NotificationData>? list;
    protected ISocket? socket;

    bool _claimingAll;

    protected override void Start() => OnlineErrors.Forget(receiveMailList(), "Mail list");

    // The socket outlives the lobby; a handler left on it would keep every old lobby's mail box alive.
    protected override void OnDestroy()
    {
        if (socket is not null) socket.ReceivedNotification -= receiveMail;
        socket = null;
        base.OnDestroy();
    }

    public async Task receiveMailList()
    {
        var server = TKServerManager.Instance;
        if (socket is null)
        {
            socket = await server.getSocketAsync();
            if (socket is null) return;
            socket.ReceivedNotification += receiveMail;
        }
        list = await server.receiveMessageAsync();
        if (!Alive(this)) return;
        setMailNum(list.Count);
        if (mailRecord is null || !Alive(scrollViewContent)) return;
        foreach (var row in Rows()) if (row.gameObject.activeSelf) Destroy(row.gameObject);
        foreach (var mail in list)
        {
            var copy = Instantiate(mailRecord, scrollViewContent!.transform);
            copy.gameObject.SetActive(true);
            copy.setMailRecord(mail);
        }
    }

    /// <summary>
    /// Claims every listed mail that is still waiting: the rows hide, the server deletes them, and
    /// only then the hearts are added, one per deleted mail. Mails already claimed one by one are
    /// not counted again; if the deletion fails the rows come back and nothing is added.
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
        if (ids.Count == 0) return;
        _claimingAll = true;
        ClaimAllAsync(ids, claimedRows, listed);
    }

    async void ClaimAllAsync(List<string> ids, List<MailRecord> rows, List<NotificationData> listed)
    {
        bool deleted;
        try
        {
            deleted = await TKServerManager.Instance.deleteMessage(ids);
        }
        catch (Exception e)
        {
            Log.Error("Claiming the mails failed: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken));
            deleted = false;
        }
        _claimingAll = false;
        if (deleted)
        {
            TKHeartManager.Instance.addHeartNum(ids.Count);
            foreach (var row in rows) if (Alive(row)) Destroy(row.gameObject);
            return;
        }
        foreach (var row in rows)
        {
            if (!Alive(row)) continue;
            row.Unmark();
            row.gameObject.SetActive(true);
        }
        if (!Alive(this)) return;
        list = listed;
        setMailNum(listed.Count);
    }

    public void setMailNum(int a)
    {
        if (MailNumText is not null) MailNumText.text = a < 0 ? "-" : a > 99 ? "99+" : a.ToString(CultureInfo.InvariantCulture);
        if (MailNumCircle is not null) MailNumCircle.gameObject.SetActive(a > 0);
    }

    /// <summary>Live notifications change nothing: the list is what the last fetch found.</summary>
    public void receiveMail(IApiNotification noti) => GameSound.Play(SoundCue.MailArrived);

    public override void BuyItem(string value) => throw new NotImplementedException("The mail box sells nothing.");

    /// <summary>The mail rows under the list, hidden ones (claims in flight) included.</summary>
    IEnumerable<MailRecord> Rows() =>
        scrollViewContent!.GetComponentsInChildren<MailRecord>(includeInactive: true).Where(r => r.gameObject != scrollViewContent);
}
