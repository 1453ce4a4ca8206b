/*
 * Plays real rounds in the loaded Game scene and watches the help through Main, its tutorial and
 * the saved GameOptions. Each test waits for the countdown to reach GameState.Play before it acts,
 * and steps a frame after each pause or resume so that the scene can react. World, clock and input
 * are static, hence the shared collection.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;

namespace Gemfall.Game.Tests.Board;

/// <summary>The board's help in the real "Game" scene: the first round's tutorial and the hint switch.</summary>
[Collection("World")]
public class BoardHelpSceneTests
{
    /// <summary>
    /// Presses on the move's first cell and releases 40 pixels towards its second, one frame each.
    /// The direction is measured on screen and normalised, so the swipe's length does not depend on
    /// the size of a cell.
    /// </summary>
    static void SwipeAlong(BoardMove move)
    {
        var cam = Camera.main!;
        var from = cam.WorldToScreenPoint(new Vector3(move.ax, move.ay, 0));
        var to = cam.WorldToScreenPoint(new Vector3(move.bx, move.by, 0));
        var start = new Vector2(from.X, from.Y);
        var way = Vector2.Normalize(new Vector2(to.X - from.X, to.Y - from.Y)) * 40f;
        Input.simulated.Press(start);
        World.Step(1f / 60f);
        Input.simulated.Release(start + way);
        World.Step(1f / 60f);
    }

    [Fact]
    public void The_first_round_shows_a_swipe_on_a_real_move_until_the_first_swap_that_matches_and_never_again()
    {
        using var round = new RoundScene();
        round.Load("Game");
        var board = RoundScene.Find<Main>();
        var tutorial = board.tutorial!;
        Assert.True(board.showTutorial);
        Assert.False(tutorial.showing); // not during the countdown
        Assert.True(World.RunUntil(() => board.state == GameState.Play, maxSeconds: 10f));
        Assert.True(World.RunUntil(() => tutorial.showing, maxSeconds: 10f));
        Assert.Equal("Swap two neighbouring gems to line up three", tutorial.caption!.text);
        Assert.True(tutorial.caption.gameObject.activeInHierarchy);
        Assert.True(tutorial.arrow!.activeSelf && tutorial.fingertip!.activeSelf);
        // The move the tutorial proposes, kept for the swipe and the checks after it closes. The
        // arrow stands midway: cells (2, 3) and (3, 3) would give (2.5, 3).
        var move = tutorial.move;
        Assert.Equal(new Vector3((move.ax + move.bx) / 2f, (move.ay + move.by) / 2f, -2.5f), tutorial.arrow.transform.position);

        // Paused, the overlay hides with the board and comes back after.
        TimeManager.Instance.togglePause();
        World.Step(1f / 60f);
        Assert.False(tutorial.caption.gameObject.activeInHierarchy);
        Assert.False(tutorial.fingertip.activeSelf);
        TimeManager.Instance.togglePause();
        World.Step(1f / 60f);
        Assert.True(tutorial.caption.gameObject.activeInHierarchy);

        // A refused swap would put this gem back in its cell, so the check further down needs it
        // from before the swipe.
        var before = board._arrayOfShapes[move.ax, move.ay];
        SwipeAlong(move);
        Assert.True(World.RunUntil(() => !Tweens.isTweening, maxSeconds: 2f));
        // The frame after the last tween is the one that looks for matches.
        World.Step(1f / 60f);
        Assert.False(tutorial.showing);
        Assert.False(board.showTutorial);
        Assert.NotSame(before, board._arrayOfShapes[move.ax, move.ay]); // the swap was kept and matched
        // Loaded afresh, which shows that the flag was saved and not just set on the board.
        Assert.True(GameOptions.Load().tutorialSeen);
        Assert.True(World.RunUntil(() => board.isSettled, maxSeconds: 20f));
        World.RunFor(0.5f);
        Assert.False(tutorial.showing);

        // The next round of this profile starts without it.
        round.Load("Game");
        // Loading builds a new board, so the one found earlier no longer belongs to the round.
        board = RoundScene.Find<Main>();
        Assert.False(board.showTutorial);
        Assert.True(World.RunUntil(() => board.state == GameState.Play, maxSeconds: 10f));
        World.RunFor(2f);
        Assert.False(board.tutorial!.showing);
    }

    [Fact]
    public void The_hint_switch_set_in_the_options_of_a_paused_round_holds_when_play_resumes()
    {
        using var round = new RoundScene();
        round.Load("Game");
        var board = RoundScene.Find<Main>();
        Assert.True(board.hintsOn);
        Assert.Equal(5f, board.hintDelaySeconds);
        Assert.True(World.RunUntil(() => board.state == GameState.Play, maxSeconds: 10f));

        TimeManager.Instance.togglePause();
        World.Step(1f / 60f);
        Assert.True(UiInput.ClickButton("OptionButton"));
        World.Step(1f / 60f);
        Assert.True(UiInput.ClickButton("HintsButton"));
        Assert.Equal("Hints: Off", RoundScene.Find<OptionsPanelController>().HintsText!.text);
        Assert.True(UiInput.ClickButton("OptionsCloseButton"));
        TimeManager.Instance.togglePause();
        World.Step(1f / 60f);
        Assert.False(board.hintsOn);
        Assert.False(GameOptions.Load().hintsOn);

        // No move is made for 12 s, more than twice the 5 s hint delay, so with the switch still
        // on a hint would have been due.
        World.RunFor(12f);
        Assert.Null(board.shownHint);
    }
}
