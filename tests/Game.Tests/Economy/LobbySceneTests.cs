/*
 * Runs the registered game scenes to check that the lobby's header and start button follow the
 * player's hearts and coins. The constructor installs the clock and registers the scenes first; a
 * test then loads one and steps a frame before it looks up components. Frames moves clock and
 * world by the same amount, because hearts are earned by the clock but checked in frames.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Save;

namespace Gemfall.Game.Tests.Economy;

[Collection("World")]
public class LobbySceneTests : TempDataFolder
{
    static readonly DateTime Now = new(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);
    readonly FixedClock _clock = new(Now);

    public LobbySceneTests()
    {
        Clock.current = _clock;
        GameScenes.RegisterAll();
    }

    void Frames(int count, double seconds)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(seconds));
            World.Step((float)seconds);
        }
    }

    [Fact]
    public void With_no_heart_the_start_button_is_dimmed_with_the_time_to_the_next_and_still_starts_nothing()
    {
        World.Scenes.LoadScene(LobbyScene.Name);
        World.Step(1f / 60f);
        var look = Behaviour.FindObjectOfType<StartButtonHearts>()!;
        Assert.False(look.dimmed);
        Assert.True(look.price.activeSelf);

        TKHeartManager.Instance.setHeartNum(0);
        // 90 frames make 1.5 s, enough to include one of those checks.
        Frames(90, 1 / 60.0); // the hearts tick once a second
        Assert.True(look.dimmed);
        Assert.False(look.price.activeSelf);
        Assert.True(look.nextHeartText.gameObject.activeInHierarchy);
        Assert.Equal(StartButtonHearts.NextHeartPrefix + TKHeartManager.Instance.getHeartTimeText(), look.nextHeartText.text);
        Assert.NotEqual(look.readyColor, look.buttonImage.color);

        // The click is still accepted while the button is dimmed, so the refusal has to come from
        // what the click does. The half second that follows gives a wrongly started round time to
        // change the scene.
        Assert.True(UiInput.ClickButton("StartButton"));
        Frames(30, 1 / 60.0);
        Assert.Equal(LobbyScene.Name, World.Scenes.activeScene.name); // a round still costs a heart
        Assert.Equal(0, TKHeartManager.Instance.getHeartNum());

        TKHeartManager.Instance.setHeartNum(1);
        World.Step(1f / 60f);
        Assert.False(look.dimmed);
        Assert.Equal(look.readyColor, look.buttonImage.color);
    }

    [Fact]
    public void The_main_screens_Lobby_button_opens_the_header_with_the_players_values()
    {
        World.Scenes.LoadScene("Main");
        World.Step(1f / 60f);
        Assert.True(UiInput.ClickButton("LobbyButton"));
        World.Step(1f / 60f);

        Assert.Equal("Lobby", World.Scenes.activeScene.name);
        var header = Assert.IsType<LobbyHeader>(Behaviour.FindObjectOfType<LobbyHeader>());
        var start = StartingCoins.Asset.list;
        Assert.Equal((start[0].DisplayText, start[1].DisplayText), (header.GoldText!.text, header.GemText!.text));
        Assert.Equal(("MAX", "-:--"), (header.HeartNumText!.text, header.HeartTimeText!.text));
        Assert.NotNull(header.GoldPlusSlot);
    }

    [Fact]
    public void The_header_follows_spending_and_counts_down_once_a_second()
    {
        World.Scenes.LoadScene("Lobby");
        World.Step(1f / 60f);
        var header = Behaviour.FindObjectOfType<LobbyHeader>()!;

        TKHeartManager.Instance.subHeartNum(1);       // as the start button will
        TKGameCoinManager.Instance.addGameCoin("gem", -5); // as a shop will
        Assert.Equal(("4/5", "5:00"), (header.HeartNumText!.text, header.HeartTimeText!.text));
        // The expected text is a plain number, so this holds only while the starting gems less 5
        // stay within the gem display limit.
        Assert.Equal((StartingCoins.Asset.list[1].m_iValue - 5).ToString(), header.GemText!.text);

        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Four steps make exactly 1 s, which is not yet more than a second, so the label first
            // changes at the fifth. Whole seconds count: 1.25 s gives 4:59 and 2.5 s gives 4:58.
            Frames(1, 0.25);
            seen.Add(header.HeartTimeText.text);
        }
        // Checked when more than a second has passed since the last check: at 1.25 s and 2.5 s here.
        Assert.Equal(["5:00", "5:00", "5:00", "5:00", "4:59", "4:59", "4:59", "4:59", "4:59", "4:58", "4:58", "4:58"], seen);
    }
}
