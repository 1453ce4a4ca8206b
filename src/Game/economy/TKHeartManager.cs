using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Owns the hearts and their regeneration: one heart per period of wall-clock time below the display
/// maximum, also while the app is closed. Keeps them in "heart.dat", checks the clock about once a
/// second, saves every change before announcing it as "Heart", and formats the texts the labels show.
/// </summary>
public class TKHeartManager : TKSingleton<TKHeartManager>, TKEventListener<HeartEvent>, TKEventListener<TKEvent>
{
    const long TicksPerSecond = 10_000_000;

    public string folderName = "/TKData/";
    public string fileName = "heart.dat";
    [RuntimeState] public HeartData? heartData;
    public Text? HeartNumText;
    public Text? HeartTimeText;
    long _tick;

    protected override void Start() => initialize();

    protected override void Update()
    {
        if (!checkSecs(1)) return;
        checkGenTime();
        TKEventManager.TriggerEvent(new TKEvent("Heart"));
    }

    protected override void OnEnable()
    {
        TKEventManager.AddListener<HeartEvent>(this);
        TKEventManager.AddListener<TKEvent>(this);
    }

    protected override void OnDisable()
    {
        TKEventManager.RemoveListener<HeartEvent>(this);
        TKEventManager.RemoveListener<TKEvent>(this);
    }

    public void initialize()
    {
        if (!loadHeartData())
        {
            Log.Warning("Load failed");
            heartData = new HeartData(5, 99, 5, HeartData.DefaultGenSecs, HeartData.DefaultGenSecs);
            saveHeartData();
        }
        checkGenTime();
        TKEventManager.TriggerEvent(new TKEvent("Heart"));
    }

    public bool loadHeartData()
    {
        // A period of no length would divide by zero on every check, a negative limit cannot clamp:
        // such a record is no record.
        if (TKSaveLoadManager.Load(typeof(HeartData), fileName, folderName) is HeartData { m_iGenSecs: > 0, m_iMaxHeartNum: >= 0 } loaded)
        {
            heartData = loaded;
            return true;
        }
        Log.Warning("Load Data is null");
        return false;
    }

    public bool saveHeartData()
    {
        if (heartData is null) { Log.Warning("Save Data is null"); return false; }
        TKSaveLoadManager.Save(heartData, fileName, folderName);
        return true;
    }

    public int getHeartNum() => Data.m_iHeartNum;

    public void addHeartNum(int a)
    {
        if (a > 0) GameSound.Play(SoundCue.HeartGained);
        var d = Data;
        Change(d.m_iHeartNum >= d.m_iMaxShowHeartNum, (long)d.m_iHeartNum + a);
    }

    public void subHeartNum(int a)
    {
        var d = Data;
        Change(d.m_iHeartNum >= d.m_iMaxShowHeartNum, (long)d.m_iHeartNum - a);
    }

    public void setHeartNum(int a)
    {
        var d = Data;
        Change(d.m_iHeartNum >= d.m_iMaxShowHeartNum && a < d.m_iMaxShowHeartNum, a);
    }

    public string getHeartNumText()
    {
        var d = Data;
        if (d.m_iHeartNum == d.m_iMaxShowHeartNum) return "MAX";
        if (d.m_iHeartNum > d.m_iMaxShowHeartNum) return d.m_iHeartNum.ToString();
        return d.m_iHeartNum + "/" + d.m_iMaxShowHeartNum;
    }

    public string getHeartTimeText()
    {
        var d = Data;
        if (d.m_iHeartNum >= d.m_iMaxShowHeartNum) return "-:--";
        long minutes = d.m_iCurrentGenSecs / 60, seconds = d.m_iCurrentGenSecs % 60;
        return minutes + ":" + (seconds <= 9 ? "0" : "") + seconds;
    }

    public void updateGUI()
    {
        if (heartData is null || HeartNumText is null || HeartTimeText is null) return;
        HeartNumText.text = getHeartNumText();
        HeartTimeText.text = getHeartTimeText();
    }

    /// <summary>Grants the hearts the elapsed wall-clock time has earned, and works out the time left.</summary>
    public void checkGenTime()
    {
        var d = Data;
        if (d.m_iHeartNum >= d.m_iMaxShowHeartNum)
        {
            d.m_iCurrentGenSecs = d.m_iGenSecs;
            return;
        }
        long elapsed = (Clock.UtcNowTicks - d.m_lngGenTime) / TicksPerSecond;
        d.m_iCurrentGenSecs = d.m_iGenSecs - elapsed;
        if (d.m_iCurrentGenSecs > 0) return; // the period is still running (or the clock was set back)

        int overdue = (int)MathF.Round(MathF.Abs(d.m_iCurrentGenSecs), MidpointRounding.ToEven);
        long earned = overdue / d.m_iGenSecs + 1;
        int count = (int)Math.Min(d.m_iHeartNum + earned, d.m_iMaxShowHeartNum);
        // The new period's base goes into the same save as the hearts it follows from: a record with
        // the new count and the old base would grant those hearts again after a crash.
        d.m_iCurrentGenSecs = count < d.m_iMaxShowHeartNum ? d.m_iGenSecs - overdue % d.m_iGenSecs : d.m_iGenSecs;
        d.m_lngGenTime = d.getGenTime();
        setHeartNum(count);
    }

    /// <summary>True at most once per <paramref name="sec"/> seconds of wall-clock time; always on the first call.</summary>
    public bool checkSecs(float sec)
    {
        long now = Clock.UtcNowTicks;
        if ((double)(now - _tick) / TicksPerSecond <= sec) return false;
        _tick = now;
        return true;
    }

    public void OnTKEvent(HeartEvent eventArg)
    {
        switch (eventArg.heartEventType)
        {
            case HeartEventType.Add: addHeartNum(eventArg.Value); break;
            case HeartEventType.Sub: subHeartNum(eventArg.Value); break;
            case HeartEventType.Set: setHeartNum(eventArg.Value); break;
        }
    }

    public void OnTKEvent(TKEvent eventArg) => updateGUI();

    /// <summary>The record, loaded first if another component asks before this one has started.</summary>
    HeartData Data
    {
        get
        {
            if (heartData is null) initialize();
            return heartData!;
        }
    }

    void Change(bool restartClock, long count)
    {
        var d = Data;
        var before = d.Copy();
        if (restartClock) d.initGenTime(); // the count leaves the full state: a period starts now
        d.m_iHeartNum = (int)Math.Clamp(count, 0, d.m_iMaxHeartNum);
        try
        {
            saveHeartData();
        }
        catch
        {
            heartData = before; // memory stays equal to the file; the caller sees the failure
            throw;
        }
        TKEventManager.TriggerEvent(new TKEvent("Heart"));
    }
}
