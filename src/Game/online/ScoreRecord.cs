using Gemfall.Engine;

namespace com.tovikar;

/// <summary>One ranking row: rank, name, score, the owner's picture, and a button that gives them a heart.</summary>
public class ScoreRecord : Behaviour
{
    public const string GiftSubject = "Heart Gift";
    public const string GiftContent = "test 1234";
    public const int GiftCode = 1;

    public string Id = "";
    public string Url = "";
    public Text? Rank;
    public Text? Name;
    public Text? Score;
    public Image? imageProfile;
    public Button? sendButton;

    public void setRecord(LeaderBoardData record, string user_id = "")
    {
        Id = record.id;
        Url = record.url;
        if (Rank is not null) Rank.text = record.rank;
        if (Name is not null) Name.text = record.displayname;
        if (Score is not null) Score.text = record.score;
        if (user_id == Id && sendButton is not null) sendButton.gameObject.SetActive(false);
        StartCoroutine(getImageFromUrl());
    }

    /// <summary>
    /// Gives the row's owner one of the player's hearts. The heart is taken before the send and
    /// handed back when the send does not go through (no session, a server error), so a gift that
    /// never arrives costs nothing.
    /// </summary>
    public void sendHeartButton()
    {
        var hearts = TKHeartManager.Instance;
        if (hearts.getHeartNum() < 1) return;
        hearts.subHeartNum(1);
        SendOrGiveBack(Id);
    }

    static async void SendOrGiveBack(string receiver)
    {
        bool sent;
        try
        {
            sent = await TKServerManager.Instance.sendMessageAsync(receiver, null, GiftSubject, GiftContent, GiftCode, true);
        }
        catch (Exception e)
        {
            Log.Error("Heart gift failed: " + OnlineErrors.Describe(e, TKServerManager.CurrentToken));
            sent = false;
        }
        if (sent) GameSound.Play(SoundCue.GiftSent);
        else TKHeartManager.Instance.addHeartNum(1);
    }

    protected System.Collections.IEnumerator getImageFromUrl() =>
        AvatarDownload.Run(Url, (sprite, _) => { if (imageProfile is not null) imageProfile.sprite = sprite; }, error => Log.Error(error));
}
