using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>The "Game" scene as the app loads it: a 7 x 7 board, its squares, framing, templates and starter.</summary>
[Collection("World")]
public class GameSceneTests
{
    [Fact]
    public void The_game_scene_lays_out_a_framed_board_and_starts_playing()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        try
        {
            using var log = new LogCapture();
            GameScenes.RegisterAll();
            World.Scenes.LoadScene(GameScene.Name);
            World.Step(1f / 60f);

            var board = EngineObject.FindObjectOfType<Main>()!;
            Assert.Equal(GameState.Ready, board.state);
            Assert.Equal((7, 7), (board._arrayOfShapes.GetLength(0), board._arrayOfShapes.GetLength(1)));
            Assert.All(board._arrayOfShapes.Cast<Gem>(), g => Assert.Equal(new Vector3(g.x, g.y, 0), g.transform.position));
            Assert.Equal(49, EngineObject.FindObjectOfType<GameManager>()!.squareList.Count);

            // One template per colour and kind, and the rainbow.
            Assert.Equal(6, board._listOfGems.Select(g => g.color).Distinct().Count());
            Assert.Equal(19, board._listOfSpecialGems.Select(g => (g.color, g.type)).Distinct().Count());
            Assert.Contains(board._listOfSpecialGems, g => g.type == GemType.RainbowGem && g.color == GemColor.None);
            Assert.Equal(GemType.Empty, board._emptyGem!.type);

            // The board sits in the middle of the view with room on both sides for the round's panels.
            var cam = Camera.main!;
            var low = cam.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, 0));
            var high = cam.WorldToScreenPoint(new Vector3(6.5f, 6.5f, 0));
            Assert.True(low.Y > 0 && high.Y < Screen.height, "the board fits the view's height");
            Assert.InRange(low.X, 300, 400);
            Assert.InRange(Screen.width - high.X, 300, 400);

            Assert.True(World.RunUntil(() => board.state == GameState.Play, maxSeconds: 5f)); // after the round timer's ready countdown
            Assert.Empty(log.At(LogLevel.Error));
        }
        finally
        {
            World.rethrowHookErrors = false;
            World.Reset();
        }
    }
}
