/*
 * Fills the card in two steps: Start copies the picture and names the server manager already
 * holds, then asks for the weekly record, which showHighScore receives later on the engine's
 * thread.
 */
using Gemfall.Engine;
using Nakama;

namespace com.tovikar;

/// <summary>The player's own card: picture, name, user code, and rank and score on the weekly board. Filled once, at start.</summary>
public class TKProfilePanelController : TKPanelController
{
    public Image? userImage;
    public Text? nickname;
    public Text? UserCode;
    public Text? Rank;
    public Text? Score;
    protected IApiLeaderboardRecord? record;

    protected override void Start()
    {
        var server = TKServerManager.Instance;
        if (server.loginMethod == LoginMethod.Facebook)
        {
            var texture = FacebookManager.Instance.getUserProfileImage();
            if (userImage is not null && texture is not null) userImage.sprite = AvatarDownload.WholePicture(texture);
        }
        if (server.user is { } u)
        {
            if (nickname is not null) nickname.text = string.IsNullOrEmpty(u.DisplayName) ? u.Username : u.DisplayName;
            if (UserCode is not null) UserCode.text = u.Id;
        }
        // The static lambda gets the panel as an argument, so the pending read doesn't keep a
        // closed panel alive.
        OnlineWork.Start(this, server.getCurrentHighScore, "Profile score", null, static (panel, read) => panel.showHighScore(read));
    }

    void showHighScore(IApiLeaderboardRecord? read)
    {
        record = read;
        // Null stands for a failed read, no session or no record this week; the labels then keep
        // their text.
        if (record is null) return;
        if (Rank is not null) Rank.text = record.Rank;
        if (Score is not null) Score.text = record.Score;
    }
}
