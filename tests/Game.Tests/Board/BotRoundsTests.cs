/*
 * Plays 300 seeded rounds on the real board scene and measures the longest time the board leaves
 * the bot with nothing to play. Moves lists the swaps it can make from the grid's colours and
 * types alone; whenever the board is settled the test picks one at random, presses on its first
 * gem, and releases towards the neighbour in the next frame. The world, its random numbers, the
 * input and the events are shared static state, so every round begins with a reset and the finally
 * block resets once more. Totals gather across the rounds and are checked after the last.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;
using Xunit.Abstractions;

namespace Gemfall.Game.Tests.Board;

/// <summary>Many seeded rounds played by a bot that swipes a random move whenever the board takes one.</summary>
[Collection("World")]
public class BotRoundsTests(ITestOutputHelper output)
{
    /// <summary>The bot's own idea of a move (independent of the board's search): a run, two special gems, or a rainbow.</summary>
    static List<BoardMove> Moves(Gem[,] g)
    {
        var moves = new List<BoardMove>();
        int w = g.GetLength(0), h = g.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                // Only the right and upper neighbours are tried, so each pair is listed once: a 2
                // x 2 grid gives at most four moves.
                if (x + 1 < w && IsMove(g, x, y, x + 1, y)) moves.Add(new BoardMove(x, y, x + 1, y));
                if (y + 1 < h && IsMove(g, x, y, x, y + 1)) moves.Add(new BoardMove(x, y, x, y + 1));
            }
        }
        return moves;
    }

    static bool IsMove(Gem[,] g, int ax, int ay, int bx, int by)
    {
        Gem a = g[ax, ay], b = g[bx, by];
        if (a.type == GemType.RainbowGem || b.type == GemType.RainbowGem) return true;
        if (a.type != GemType.Normal && b.type != GemType.Normal) return true;
        (g[ax, ay], g[bx, by]) = (b, a);
        // The pair is exchanged in the caller's own array, so the swap back must come before the
        // return. A run made by the swap has to pass through one of the two cells.
        bool run = RunThrough(g, ax, ay) || RunThrough(g, bx, by);
        (g[ax, ay], g[bx, by]) = (a, b);
        return run;
    }

    static bool RunThrough(Gem[,] g, int x, int y)
    {
        var c = g[x, y].color;
        int w = g.GetLength(0), h = g.GetLength(1);
        int l = x, r = x, d = y, u = y;
        while (l > 0 && g[l - 1, y].color == c) l--;
        while (r < w - 1 && g[r + 1, y].color == c) r++;
        while (d > 0 && g[x, d - 1].color == c) d--;
        while (u < h - 1 && g[x, u + 1].color == c) u++;
        // Both ends are inclusive, so a difference of 2 means three gems: l = 1 and r = 3.
        return r - l >= 2 || u - d >= 2;
    }

    [Fact]
    public void Three_hundred_rounds_never_wait_on_a_board_without_a_move_longer_than_a_shuffle()
    {
        const float dt = 1f / 60f;
        const int rounds = 300;
        // The longest wait allowed: the shuffle itself and a frame or so at each end (finding the board stuck, landing).
        const float allowed = Main.ShuffleHoldSeconds + Main.ShuffleFlightSeconds + 3 * dt;
        int shuffles = 0, roundsWithShuffle = 0, swipes = 0;
        float longestWait = 0f;
        try
        {
            for (int seed = 1; seed <= rounds; seed++)
            {
                World.Reset();
                // Seeded after the reset and before the scene loads, so that what the board draws
                // from Rand repeats for each seed.
                Rand.InitState(seed);
                Main? board = null;
                World.Scenes.Register("BotRound", _ =>
                {
                    GameScene.CreateCamera(GameScene.BoardSize, GameScene.BoardSize);
                    board = GameScene.CreateBoard(GameScene.BoardSize, GameScene.BoardSize);
                });
                World.Scenes.LoadScene("BotRound");
                World.Step(dt);
                TKEventManager.TriggerEvent(new TKGameEvent { type = TKGameEvent.GameType.Start });

                // A generator apart from Rand, so the bot's choices use up none of Rand's numbers.
                var random = new Random(seed);
                var cam = Camera.main!;
                bool pressed = false;
                Vector2 releaseAt = default;
                float wait = 0f;
                // 3600 frames of 1/60 s make one simulated minute per round.
                for (int frame = 0; frame < 60 * 60; frame++)
                {
                    if (pressed)
                    {
                        Input.simulated.Release(releaseAt);
                        pressed = false;
                    }
                    else if (board!.isSettled && Moves(board._arrayOfShapes) is { Count: > 0 } moves)
                    {
                        var m = moves[random.Next(moves.Count)];
                        var at = cam.WorldToScreenPoint(new Vector3(m.ax, m.ay, 0));
                        Input.simulated.Press(new Vector2(at.X, at.Y));
                        // The release lies 40 screen units towards the neighbour: a move from
                        // (2,3) to (3,3) ends 40 to the right at the same height.
                        releaseAt = new Vector2(at.X + (m.bx - m.ax) * 40, at.Y + (m.by - m.ay) * 40);
                        pressed = true;
                        swipes++;
                    }
                    World.Step(dt);

                    // Waiting: the board is shuffling, or settled with nothing the bot could play.
                    bool waiting = board!.isShuffling || (board.isSettled && Moves(board._arrayOfShapes).Count == 0);
                    // Falls back to zero in the first frame without waiting, so the longest
                    // unbroken stretch is measured and not a sum.
                    wait = waiting ? wait + dt : 0f;
                    longestWait = MathF.Max(longestWait, wait);
                }
                shuffles += board!.shuffleCount;
                if (board.shuffleCount > 0) roundsWithShuffle++;
            }
        }
        finally
        {
            World.Reset();
        }
        output.WriteLine($"{rounds} rounds, {swipes} swipes, {shuffles} shuffles in {roundsWithShuffle} rounds, longest wait on a board without a move {longestWait:0.000} s");
        Assert.True(longestWait <= allowed, $"waited {longestWait} s");
        // Without a single shuffle the limit above would pass while proving nothing about
        // shuffles.
        Assert.True(shuffles > 0, "no round needed a shuffle");
    }
}
