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

    public static SceneDefinition Definition => new(Name, scene => Build(scene, rainbowEvery: 4));

    /// <summary>"RainbowCheck": the same with rainbow gems only, to look at their arcs.</summary>
    public static SceneDefinition Rainbows => new("RainbowCheck", scene => Build(scene, rainbowEvery: 1));

    static void Build(Scene scene, int rainbowEvery)
    {
        // Made before the board, so that each frame it tops the stock up before the board looks for
        // something to fire: with none found the last pang would end.
        var keeper = new GameObject("SpecialsKeeper").AddComponent<SpecialsKeeper>();
        keeper.RainbowEvery = rainbowEvery;
        GameScene.Definition.Build(scene);
        var roots = scene.GetRootGameObjects();
        foreach (var go in roots)
        {
            if (go.GetComponent<TimeManager>() is { } timer) timer.maxTimeValue = 1;
            if (go.GetComponent<Main>() is { } board) keeper.Board = board;
        }
    }
}
