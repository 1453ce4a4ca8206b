using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Every scene of the game, registered by name; the app starts in <see cref="StartScene"/>.</summary>
public static class GameScenes
{
    public const string StartScene = MainScene.Name;

    public static void RegisterAll()
    {
        SoundBank.Install();
        AdvertOverlay.content = HouseAdvertView.Build;
        World.Scenes.Register(MainScene.Definition);
        World.Scenes.Register(GameScene.Definition);
        World.Scenes.Register(LoadingScene.Definition);
        World.Scenes.Register(ScoreScene.Definition);
        World.Scenes.Register(LobbyScene.Definition);
    }
}
