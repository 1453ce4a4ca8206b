using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// "LastPangCheck": the Game scene with a one-second round and ten special gems kept on the board, so
/// that the last pang fires specials one after another for half a minute with every effect on. For
/// looking at the effects and for measuring the heaviest frames.
/// </summary>
public static class LastPangCheckScene
{
    public const string Name = "LastPangCheck";

    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        GameScene.Definition.Build(scene);
        var roots = scene.GetRootGameObjects();
        var keeper = new GameObject("SpecialsKeeper").AddComponent<SpecialsKeeper>();
        foreach (var go in roots)
        {
            if (go.GetComponent<TimeManager>() is { } timer) timer.maxTimeValue = 1;
            if (go.GetComponent<Main>() is { } board) keeper.board = board;
        }
    }
}
