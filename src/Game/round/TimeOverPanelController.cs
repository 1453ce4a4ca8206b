using System.Collections;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// "TimeOverPanel": when the round is over it offers, once per round, 10 more seconds — free once
/// every 6 hours, otherwise for gems. A ring counts down 10 seconds; then the round ends and the
/// result scene follows.
/// </summary>
public class TimeOverPanelController : TKPanelController
{
    public string fileName = "ExtraSecData.dat";
    public string folderName = "/TKData/";
    public bool turnOnTimer;
    public int countDownSec = 10;
    [Required] public Image roundCount = null!;
    public Text? CountText;
    public Text? GemNumText;
    [Required] public Button ExtraButtonFree = null!;
    [Required] public Button ExtraButtonNormal = null!;
    public string nextSceneName = "Score";
    public int gemNumber;
    float _countDownSec;
    FreeExtraSecData? data;
    public int FreeExtraSecEveryHour = 6;
    bool isAddExtraSeconds;

    public const int ExtraSeconds = 10;
    const long TicksPerHour = 36_000_000_000L;

    public float secondsLeft => _countDownSec;
    public bool extraSecondsTaken => isAddExtraSeconds;
    /// <summary>The offer stands: the panel is open, its ring still runs, and the round has not taken it yet.</summary>
    public bool offersExtraSeconds => isShowed && turnOnTimer && _countDownSec > 0 && !isAddExtraSeconds;

    protected override void openPopup()
    {
        if (isAddExtraSeconds) { gotoNextScene(); return; }
        base.openPopup();
    }

    public override void initialize()
    {
        turnOnTimer = true;
        _countDownSec = countDownSec;
        if (ReplayPlayback.active is not null)
        {
            // A played-back round takes the offer only where its recording says; the viewer's wallet has no part in it.
            ExtraButtonFree!.gameObject.SetActive(false);
            ExtraButtonNormal!.gameObject.SetActive(false);
        }
        else
        {
            loadExtraData();
            gemNumber = TKGameCoinManager.Instance.getGameCoin("gem");
        }
        StartCoroutine(updateUI());
    }

    public void loadExtraData()
    {
        data = TKSaveLoadManager.Load(typeof(FreeExtraSecData), fileName, folderName) as FreeExtraSecData;
        bool free = data is null || (Clock.UtcNowTicks - data.ticks) / TicksPerHour >= FreeExtraSecEveryHour;
        ExtraButtonFree.gameObject.SetActive(free);
        ExtraButtonNormal.gameObject.SetActive(!free);
    }

    public void saveExtraData()
    {
        data ??= new FreeExtraSecData();
        data.ticks = Clock.UtcNowTicks;
        TKSaveLoadManager.Save(data, fileName, folderName);
    }

    IEnumerator updateUI()
    {
        while (_countDownSec > 0)
        {
            roundCount.fillAmount = _countDownSec / countDownSec;
            if (CountText is not null) CountText.text = DisplayNumber.Of(_countDownSec);
            if (GemNumText is not null) GemNumText.text = DisplayNumber.Of(gemNumber);
            yield return new WaitForSeconds(0.2f);
        }
        yield return null;
    }

    protected override void Update()
    {
        if (!turnOnTimer) return;
        if (_countDownSec > 0) _countDownSec -= Time.deltaTime;
        else gotoNextScene();
    }

    /// <summary>The offer buttons: 0 for the free offer, the gem price for the paid one.</summary>
    public void addExtraSeconds(int useGem)
    {
        if (ReplayPlayback.active is not null || !offersExtraSeconds) return;
        if (useGem != 0 && gemNumber < useGem) return;
        RoundMarks.Mark(ReplayEventKind.ExtraSeconds);
        if (useGem <= 0) saveExtraData();
        else TKGameCoinManager.Instance.addGameCoin("gem", -useGem);
        grantExtraSeconds();
    }

    /// <summary>The offer's effect on the round, whatever paid for it (a replay grants it as recorded).</summary>
    internal void grantExtraSeconds()
    {
        isAddExtraSeconds = true;
        turnOnTimer = false;
        TimeManager.Instance.addExtraSeconds(ExtraSeconds);
        closeButton();
    }

    public void gotoNextScene()
    {
        // The reward is credited once per round, however the end is reached.
        turnOnTimer = false;
        if (ReplayPlayback.active is { } playback)
        {
            // A replay's end rewards nothing and writes nothing; whoever plays it reads the score.
            playback.Finish(ComboScoreManager.Instance.score);
            return;
        }
        var replay = RoundRecorder.Finish();
        ScoreManager.Instance.setCurrentScore(ComboScoreManager.Instance.score, replay);
        TKLoadingManager.Instance.setNextScene(nextSceneName, true);
    }
}
