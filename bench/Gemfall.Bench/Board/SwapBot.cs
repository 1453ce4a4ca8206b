/*
 * Plays a board through the simulated pointer, one Frame call per engine step. On an idle board it
 * scans the grid for useful swaps, picks one with the seeded generator and presses on its gem; the
 * next call releases at the stored point. The caller keeps pressed and releaseAt between calls,
 * and must release the pointer itself if it stops while pressed is true.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Board;

/// <summary>Plays like an impatient player: whenever the board is idle, swipes a random swap that makes a run.</summary>
internal sealed class SwapBot(Main board, int seed)
{
    readonly Random _random = new(seed);
    readonly List<(int x, int y, int dx, int dy)> _moves = new();
    public int Swipes;

    /// <summary>One frame of play: press or release the pointer when the board can take a move.</summary>
    public void Frame(ref bool pressed, ref Vector2 releaseAt)
    {
        // Comes before the idle check, so a press is released on the next call whatever the
        // board's state.
        if (pressed)
        {
            Input.simulated.Release(releaseAt);
            pressed = false;
            return;
        }
        if (Tweens.isTweening || board.state != GameState.Play) return;
        FindMoves();
        if (_moves.Count == 0) return;
        var (x, y, dx, dy) = _moves[_random.Next(_moves.Count)];
        var cam = Camera.main!;
        var at = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        Input.simulated.Press(new Vector2(at.X, at.Y));
        releaseAt = new Vector2(at.X + dx * 40, at.Y + dy * 40);
        pressed = true;
        Swipes++;
    }

    void FindMoves()
    {
        _moves.Clear();
        var g = board._arrayOfShapes;
        int w = g.GetLength(0), h = g.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                // Looking only right and up tries each neighbouring pair once: 84 pairs on a 7 x 7
                // board.
                if (x + 1 < w && MakesRun(g, x, y, x + 1, y)) _moves.Add((x, y, 1, 0));
                if (y + 1 < h && MakesRun(g, x, y, x, y + 1)) _moves.Add((x, y, 0, 1));
            }
        }
    }

    /// <summary>
    /// Swaps the references in the live grid, tests, then swaps them back, so the board keeps its
    /// layout.
    /// </summary>
    static bool MakesRun(Gem[,] g, int ax, int ay, int bx, int by)
    {
        (g[ax, ay], g[bx, by]) = (g[bx, by], g[ax, ay]);
        bool run = RunThrough(g, ax, ay) || RunThrough(g, bx, by)
                   || g[ax, ay].isSpecial && g[bx, by].isSpecial
                   || g[ax, ay].type == GemType.RainbowGem || g[bx, by].type == GemType.RainbowGem;
        (g[ax, ay], g[bx, by]) = (g[bx, by], g[ax, ay]);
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
        // Both ends are inclusive: l = 1 and r = 3 differ by 2 and span three gems.
        return r - l >= 2 || u - d >= 2;
    }
}
