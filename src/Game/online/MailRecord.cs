using Gemfall.Engine;

namespace com.tovikar;

/// <summary>One mail row: who sent it, its title and the sender's picture; its button claims the heart.</summary>
public class MailRecord : Behaviour
{
    NotificationData data;
    [Required] public Text SenderName = null!;
    [Required] public Text Title = null!;
    public Image? senderImage;

    /// <summary>Told when the row's claim starts and when it has settled, so the box can count what is left (set by the box).</summary>
    public Action? claimChanged;

    /// <summary>True from the moment a claim starts; the panel's claim-all leaves such rows alone.</summary>
    public bool claimed { get; private set; }

    public NotificationData mail => data;

    public void setMailRecord(NotificationData noti)
    {
        data = noti;
        Title.text = noti.subject;
        SenderName.text = noti.sender_name;
    }

    protected override void Start() => StartCoroutine(getImageFromUrl(data.sender_url));

    /// <summary>
    /// Deletes the mail on the server first and adds the heart only once the deletion went
    /// through: a failed deletion would leave the gift to be claimed again. The row hides while
    /// the deletion runs and comes back if it fails.
    /// </summary>
    public void receiveMail()
    {
        if (claimed) return;
        claimed = true;
        gameObject.SetActive(false);
        claimChanged?.Invoke();
        string id = data.id;
        OnlineWork.Start(() => ClaimOne(id, "Claiming a mail"), "Claiming a mail", whenFailed: MailClaimOutcome.Failed, Settle);
    }

    void Settle(MailClaimOutcome outcome)
    {
        if (outcome == MailClaimOutcome.Failed)
        {
            claimed = false;
            if (Alive(gameObject)) gameObject.SetActive(true);
        }
        else
        {
            // The gift is gone from the server: the heart is the player's even if the lobby closed meanwhile.
            if (outcome == MailClaimOutcome.Paid) TKHeartManager.Instance.addHeartNum(1);
            if (Alive(gameObject)) Destroy(gameObject);
        }
        claimChanged?.Invoke();
    }

    /// <summary>
    /// Deletes one mail on the server. A mail that is no longer there (404) was claimed elsewhere:
    /// it pays nothing here. Any other failure is logged as "<paramref name="what"/> failed".
    /// </summary>
    internal static async Task<MailClaimOutcome> ClaimOne(string id, string what)
    {
        try
        {
            return await TKServerManager.Instance.deleteMessage([id]) ? MailClaimOutcome.Paid : MailClaimOutcome.Failed;
        }
        catch (Nakama.ApiResponseException e) when (e.StatusCode == 404)
        {
            Log.Warning("A mail was already claimed elsewhere: " + id);
            return MailClaimOutcome.AlreadyClaimed;
        }
        catch (Exception e)
        {
            Log.Error(what + " failed: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken));
            return MailClaimOutcome.Failed;
        }
    }

    /// <summary>The claim-all hides and settles the rows itself.</summary>
    internal void MarkClaimed() => claimed = true;

    internal void Unmark() => claimed = false;

    protected System.Collections.IEnumerator getImageFromUrl(string Url) =>
        AvatarDownload.Run(Url,
            (sprite, bytes) =>
            {
                Log.Info("Mail picture downloaded: " + bytes);
                if (senderImage is not null) senderImage.sprite = sprite;
            },
            error => Log.Error("Mail picture failed: " + error));
}
