/*
 * Checks how TKHeartManager earns hearts over time, spends them, shows them on two labels and
 * keeps them in heart.dat. Time comes from a FixedClock installed by the constructor; World.Step
 * moves only the frames, and Live moves both together. Store must run before Open, because the
 * manager reads the file when it starts. A heart is earned per 300 s counted from the saved base,
 * m_lngGenTime, until the display maximum of 5 is reached.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Save;

namespace Gemfall.Game.Tests.Economy;

[Collection("World")]
public class HeartManagerTests : TempDataFolder
{
    static readonly DateTime Base = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    readonly FixedClock _clock = new(Base);
    Text? _num, _time;
    int _scenes;

    /// <summary>
    /// Set before a test creates a manager, so that elapsed time depends only on how far the test
    /// moves the clock.
    /// </summary>
    public HeartManagerTests() => Clock.current = _clock;

    /// <summary>Loads a new scene holding a hearts manager with both labels: a start, or a restart of the app.</summary>
    TKHeartManager Open()
    {
        // A fresh name per call lets a second Open in the same test register and load a scene of
        // its own, which acts as a restart; _num and _time then point at the new labels.
        string name = "Hearts" + _scenes++;
        World.Scenes.Register(name, _ =>
        {
            var canvas = GameObject.CreateUi("Canvas");
            _num = GameObject.CreateUi("HeartNum", canvas.transform).AddComponent<Text>();
            _time = GameObject.CreateUi("HeartTime", canvas.transform).AddComponent<Text>();
            var m = new GameObject("Hearts").AddComponent<TKHeartManager>();
            m.HeartNumText = _num;
            m.HeartTimeText = _time;
        });
        World.Scenes.LoadScene(name);
        World.Step(1f / 60f);
        return TKHeartManager.Instance;
    }

    /// <summary>
    /// genBase is the moment from which the running period is counted, stored as ticks. The limits
    /// match those of a first run: 99 hearts at most, 5 shown as full, 300 s per heart.
    /// </summary>
    static void Store(int hearts, DateTime genBase, long currentGenSecs = 300) =>
        TKSaveLoadManager.Save(new HeartData { m_iHeartNum = hearts, m_iMaxHeartNum = 99, m_iMaxShowHeartNum = 5, m_iGenSecs = 300, m_iCurrentGenSecs = currentGenSecs, m_lngGenTime = genBase.Ticks }, "heart.dat", "/TKData/");

    static HeartData OnDisk() => Assert.IsType<HeartData>(TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", "/TKData/"));

    /// <summary>
    /// Moves the wall clock and the frames on together. Frames are 1.5 s apart (the last one a little
    /// longer), so that every frame makes the once-a-second check and the labels are current at the end.
    /// </summary>
    void Live(double seconds)
    {
        // Live(100) makes 66 frames: 65 of 1.5 s cover 97.5 s and the last takes the remaining 2.5
        // s, so the total is exact. Anything shorter than 1.5 s still gets one frame.
        int frames = Math.Max(1, (int)(seconds / 1.5));
        for (int i = 0; i < frames; i++)
        {
            double step = i < frames - 1 ? 1.5 : seconds - 1.5 * (frames - 1);
            // The clock moves first, so the frame that follows already sees the new time.
            _clock.Advance(TimeSpan.FromSeconds(step));
            World.Step((float)step);
        }
    }

    [Fact]
    public void A_first_run_has_five_hearts_shown_as_MAX_and_writes_the_file()
    {
        var m = Open();
        Assert.Equal(5, m.getHeartNum());
        Assert.Equal(("MAX", "-:--"), (_num!.text, _time!.text));
        Assert.Contains("Load Data is null", Log.At(LogLevel.Warning));
        Assert.Contains("Load failed", Log.At(LogLevel.Warning));
        var d = OnDisk();
        Assert.Equal((5, 99, 5, 300, 300L, Base.Ticks), (d.m_iHeartNum, d.m_iMaxHeartNum, d.m_iMaxShowHeartNum, d.m_iGenSecs, d.m_iCurrentGenSecs, d.m_lngGenTime));
    }

    /// <summary>
    /// Earned hearts are the whole 300 s periods since the base, cut off at 5: 3000 s would earn
    /// ten, yet 0 hearts become 5. With the clock 100 s behind the base, 300 + 100 = 400 s remain,
    /// shown as 6:40.
    /// </summary>
    [Theory]
    [InlineData(2, 299, 2, "2/5", "0:01", 0)]       // the period is nearly over
    [InlineData(2, 300, 3, "3/5", "5:00", 300)]     // exactly over: one heart, a fresh period from now
    [InlineData(1, 500, 2, "2/5", "1:40", 300)]     // closed 500 s: one heart, 100 s left, base 200 s back
    [InlineData(2, 1000, 5, "MAX", "-:--", 1000)]   // closed 1000 s: three hearts, full
    [InlineData(0, 3000, 5, "MAX", "-:--", 3000)]
    [InlineData(4, 0.9, 4, "4/5", "5:00", 0)]       // elapsed time is counted in whole seconds
    [InlineData(2, -100, 2, "2/5", "6:40", 0)]      // clock set back: the time left grows, no heart is taken
    public void A_start_grants_what_the_time_since_the_base_has_earned(int hearts, double secondsLater, int count, string numText, string timeText, double newBaseSeconds)
    {
        Store(hearts, Base);
        _clock.Set(Base.AddSeconds(secondsLater));

        var m = Open();

        Assert.Equal(count, m.getHeartNum());
        Assert.Equal((numText, timeText), (_num!.text, _time!.text));
        var d = OnDisk();
        Assert.Equal(count, d.m_iHeartNum);
        // The base is compared only below full, since no countdown runs at 5 hearts; the last
        // column is not used in the full rows.
        if (count < 5) Assert.Equal(Base.AddSeconds(newBaseSeconds).Ticks, d.m_lngGenTime);
    }

    [Fact]
    public void Hearts_regenerate_while_running_and_the_labels_follow_about_once_a_second()
    {
        Store(2, Base);
        var m = Open();
        Assert.Equal("5:00", _time!.text);

        Live(2);
        Assert.Equal("4:58", _time.text);
        Live(297); // at base + 299 s
        Assert.Equal(("2/5", "0:01"), (_num!.text, _time.text));

        Time.timeScale = 0; // a paused round does not stop the wall clock
        // One frame takes the clock from 299 s to 300.5 s, just past the first period.
        Live(1.5);
        Assert.Equal(3, m.getHeartNum());
        Assert.Equal("3/5", _num.text);
        Assert.Equal(3, OnDisk().m_iHeartNum);

        // The total is now 900.5 s, three whole periods after the base, so the 2 stored hearts
        // have become 5.
        Live(600);
        Assert.Equal(("MAX", "-:--"), (_num.text, _time.text));
        Assert.Equal(5, OnDisk().m_iHeartNum);
    }

    [Fact]
    public void A_restart_right_after_a_regenerated_heart_does_not_grant_it_again()
    {
        Store(2, Base);
        _clock.Set(Base.AddSeconds(300));
        Assert.Equal(3, Open().getHeartNum());

        _clock.Advance(TimeSpan.FromSeconds(1));
        // This start comes 301 s after the old base. Had the first one saved the new count without
        // moving the base, a heart would be earned again here and the count would be 4.
        var again = Open();
        Assert.Equal(3, again.getHeartNum());
        Assert.Equal("4:59", _time!.text);
    }

    [Fact]
    public void Spending_from_full_starts_a_fresh_period_and_spending_below_full_keeps_it()
    {
        var m = Open();
        _clock.Advance(TimeSpan.FromSeconds(40));
        // The 40 s spent at full must not count towards the next heart, so the base becomes the
        // moment of spending and the label starts at 5:00.
        m.subHeartNum(1);
        Assert.Equal(("4/5", "5:00"), (_num!.text, _time!.text));
        Assert.Equal(Base.AddSeconds(40).Ticks, OnDisk().m_lngGenTime);

        Live(100);
        Assert.Equal("3:20", _time.text);
        // Still below full, so the running period goes on: 100 of its 300 s are gone, and 3:20
        // stands before and after spending.
        m.subHeartNum(1);
        Assert.Equal(("3/5", "3:20"), (_num.text, _time.text));
        Assert.Equal(Base.AddSeconds(40).Ticks, OnDisk().m_lngGenTime);
    }

    [Fact]
    public void Hearts_above_the_display_maximum_show_as_a_number_and_do_not_regenerate()
    {
        Store(4, Base);
        var m = Open();
        m.addHeartNum(10);
        Assert.Equal(("14", "-:--"), (_num!.text, _time!.text));

        // Three periods pass, but 14 is already above 5 and nothing is added. Only a count of
        // exactly 5 reads MAX, as the next step shows.
        Live(900);
        Assert.Equal(14, m.getHeartNum());
        m.setHeartNum(5);
        Assert.Equal(("MAX", "-:--"), (_num.text, _time.text));
    }

    /// <summary>
    /// The extreme rows guard against int overflow. 5 + int.MaxValue does not fit an int, and
    /// int.MinValue has no positive counterpart to add; both must end at 99 instead of wrapping to
    /// a negative count that would be cut to 0.
    /// </summary>
    [Theory]
    [InlineData("set", -3, 0)]
    [InlineData("add", 200, 99)]
    [InlineData("add", int.MaxValue, 99)]
    [InlineData("sub", 7, 0)]
    [InlineData("sub", int.MinValue, 99)]
    [InlineData("set", 42, 42)]
    public void The_count_stays_between_0_and_99(string op, int value, int expected)
    {
        var m = Open();
        if (op == "set") m.setHeartNum(value);
        else if (op == "add") m.addHeartNum(value);
        else m.subHeartNum(value);
        Assert.Equal(expected, m.getHeartNum());
        Assert.Equal(expected, OnDisk().m_iHeartNum);
    }

    /// <summary>
    /// The count starts at 4. Refresh ignores its value, so the 3 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(HeartEventType.Add, 2, 6)]
    [InlineData(HeartEventType.Sub, 2, 2)]
    [InlineData(HeartEventType.Set, 9, 9)]
    [InlineData(HeartEventType.Refresh, 3, 4)]
    public void A_HeartEvent_changes_the_count_by_or_to_its_value(HeartEventType type, int value, int expected)
    {
        Store(4, Base);
        var m = Open();
        string? fileWhenAnnounced = null;
        // The spy hears the TKEvent named "Heart" that follows a change, not the HeartEvent
        // triggered below. A Refresh sends none, so the variable stays null.
        var spy = new Spy(() => fileWhenAnnounced = OnDisk().m_iHeartNum.ToString());
        TKEventManager.AddListener(spy);

        TKEventManager.TriggerEvent(new HeartEvent(type, value));

        Assert.Equal(expected, m.getHeartNum());
        Assert.Equal(type == HeartEventType.Refresh ? null : expected.ToString(), fileWhenAnnounced); // saved before announced
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("wrong key")]
    [InlineData("other record")]
    [InlineData("zero-length period")]
    public void An_unusable_file_gives_a_fresh_full_record_without_a_crash(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GameFile("x"))!);
        switch (kind)
        {
            case "damaged": File.WriteAllBytes(GameFile("heart.dat"), new byte[40]); break;
            case "wrong key":
                TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinaryEncrypted { Key = "anotherKey0000" };
                Store(1, Base);
                // The default method is put back before Open, so the manager reads the file with a
                // key other than the one it was written with.
                TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinaryEncrypted();
                break;
            case "other record": TKSaveLoadManager.Save(new GameCoinData(), "heart.dat", "/TKData/"); break;
            // A period of 0 s cannot be used to count elapsed periods, so the whole record is
            // refused and its single heart gives way to 5.
            default: TKSaveLoadManager.Save(new HeartData { m_iHeartNum = 1, m_iGenSecs = 0, m_iMaxShowHeartNum = 5, m_iMaxHeartNum = 99 }, "heart.dat", "/TKData/"); break;
        }

        var m = Open();
        // Two further frames of 1.5 s also run the regeneration check on the replacement record,
        // not just the load.
        Live(3);

        Assert.Contains("Load failed", Log.At(LogLevel.Warning));
        Assert.Equal(5, m.getHeartNum());
        Assert.Equal("MAX", _num!.text);
        Assert.Equal(5, OnDisk().m_iHeartNum);
    }

    [Fact]
    public void Another_component_asking_before_the_manager_started_gets_the_saved_hearts()
    {
        Store(3, Base);
        var m = TKHeartManager.Instance; // created on demand: its first frame has not come yet
        // No frame is stepped before these reads, so the saved record must be available without
        // one.
        Assert.Equal(3, m.getHeartNum());
        Assert.Equal("3/5", m.getHeartNumText());
    }

    sealed class Spy(Action onHeart) : TKEventListener<TKEvent>
    {
        public void OnTKEvent(TKEvent e) { if (e.Name == "Heart") onHeart(); }
    }
}
