using Gemfall.Engine;

namespace com.tovikar;

/// <summary>One mail row: who sent it, its title and the sender's picture; its button claims the heart.</summary>
public class MailRecord : Behaviour
{
    NotificationData data;
    [Required] public Text SenderName = null!;
    [Required] public Text Title = null!;
    public Image? senderImage;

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
        string id = data.id;
        OnlineWork.Start(() => TKServerManager.Instance.deleteMessage([id]), "Claiming a mail", whenFailed: false, Settle);
    }

    void Settle(bool deleted)
    {
        if (!deleted)
        {
            claimed = false;
            if (Alive(gameObject)) gameObject.SetActive(true);
            return;
        }
        // The gift is gone from the server: the heart is the player's even if the lobby closed meanwhile.
        TKHeartManager.Instance.addHeartNum(1);
        if (Alive(gameObject)) Destroy(gameObject);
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
