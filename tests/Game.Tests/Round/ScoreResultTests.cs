/*
 * Checks the result scene and the rewards that come with a score. The tests hand a score to
 * ScoreManager.setCurrentScore, which pays the reward at once, and then load "Score" and read its
 * labels by name. RoundScene gives each test its own data folder, so a best score carries over
 * only inside a test.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

[Collection("World")]
public class ScoreResultTests : IDisposable
{
    readonly RoundScene _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>The text of the label of that name; "Parent/Label" names the one under that parent.</summary>
    static string Label(string path)
    {
        // "GoldReward/Value" splits into the parent and the label, while "ScoreText" gives a
        // single part and the parent is not looked at. Single then insists on exactly one match.
        var parts = path.Split('/');
        return EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == parts[^1]
            && (parts.Length == 1 || t.transform.parent?.gameObject.name == parts[0])).text;
    }

    [Fact]
    public void The_result_shows_the_reward_and_the_best_score_of_this_run()
    {
        World.Scenes.Register("Round", _ => { }); // like "Game", it holds no ScoreManager: the holder is created on demand
        _round.Load("Round");
        int gold = TKGameCoinManager.Instance.getGameCoin("gold");
        ScoreManager.Instance.setCurrentScore(500);
        // The gold is paid by setCurrentScore itself, before the result scene is loaded.
        Assert.Equal(gold + 6, TKGameCoinManager.Instance.getGameCoin("gold"));

        _round.Load("Score");
        Assert.Equal("500", Label("ScoreText"));
        Assert.Equal("500", Label("BestText"));
        Assert.Equal("+ 6", Label("GoldReward/Value"));
        Assert.Equal("+ 0", Label("GemReward/Value"));

        // A lower score replaces the one shown but not the best: 300 against 500 leaves the best
        // at 500.
        ScoreManager.Instance.setCurrentScore(300);
        _round.Load("Score");
        Assert.Equal("300", Label("ScoreText"));
        Assert.Equal("500", Label("BestText"));
        Assert.Equal(500, ScoreManager.Instance.maxScore);
        Assert.Equal("+ 6", Label("GoldReward/Value"));
        Assert.Equal(ScoreManager.InstallBestCaption, Label("BestCaption")); // no word from the server: this computer's best
    }

    [Fact]
    public void Without_the_server_the_best_is_this_computers_and_outlives_the_run()
    {
        World.Scenes.Register("Round", _ => { });
        _round.Load("Round");
        ScoreManager.Instance.setCurrentScore(800);
        _round.Load("Score");
        Assert.Equal("800", Label("BestText"));

        World.Reset(); // the game is started again on the same data folder
        // The reset calls for the scenes to be registered again, while the data folder stays, so
        // the 800 can only come from what was saved there.
        GameScenes.RegisterAll();
        World.Scenes.Register("Round", _ => { });
        _round.Load("Round");
        ScoreManager.Instance.setCurrentScore(200);
        _round.Load("Score");
        Assert.Equal(("200", "800"), (Label("ScoreText"), Label("BestText")));
        Assert.Equal(ScoreManager.InstallBestCaption, Label("BestCaption"));
    }

    [Fact]
    public void A_round_worth_nothing_still_saves_and_announces_both_currencies()
    {
        _round.Load("Score");
        var coins = TKGameCoinManager.Instance;
        int gold = coins.getGameCoin("gold"), gem = coins.getGameCoin("gem");
        // Capturing starts after the scene has loaded and the balances are read, so that only log
        // lines caused by the score are counted.
        using var log = new LogCapture();

        ScoreManager.Instance.setCurrentScore(1);

        Assert.Equal(2, log.Count("Trigger : TKEvent"));
        // A score of 1 earns nothing, so both balances stay as they were although two events were
        // logged.
        Assert.Equal((gold, gem), (coins.getGameCoin("gold"), coins.getGameCoin("gem")));
    }

    [Fact]
    public void The_lobby_button_leaves_the_result_through_the_loading_scene()
    {
        // Registers an empty scene under the lobby's name, since only the way there is tested.
        World.Scenes.Register("Lobby", _ => { });
        _round.Load("Score");
        using var log = new LogCapture();
        Assert.True(UiInput.ClickButton("LobbyButton"));
        Assert.Contains("MainController : loadLobbyScene", log.texts);
        // After one step the loading scene must be active, which shows that the button does not
        // jump straight to the lobby.
        World.Step(1f / 60f);
        Assert.Equal("Loading", _round.Scene);
        Assert.True(_round.RunUntilScene("Lobby"));
    }
}
