using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

/// <summary>Plays the real board by pointer: finds a swap that makes a run and swipes it, as a player would.</summary>
public static class BoardPlayer
{
    /// <summary>A neighbouring pair whose swap lines up three of a colour, or none.</summary>
    public static ((int x, int y) a, (int x, int y) b)? FindSwap(Main board)
    {
        var grid = board._arrayOfShapes;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var colors = new GemColor[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                colors[x, y] = grid[x, y] is { type: GemType.Normal } g ? g.color : GemColor.None;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= w || ny >= h || colors[x, y] == GemColor.None || colors[nx, ny] == GemColor.None) continue;
                    (colors[x, y], colors[nx, ny]) = (colors[nx, ny], colors[x, y]);
                    bool run = RunAt(colors, x, y) || RunAt(colors, nx, ny);
                    (colors[x, y], colors[nx, ny]) = (colors[nx, ny], colors[x, y]);
                    if (run) return ((x, y), (nx, ny));
                }
        return null;
    }

    static bool RunAt(GemColor[,] c, int x, int y)
    {
        var k = c[x, y];
        int w = c.GetLength(0), h = c.GetLength(1);
        int Count(int dx, int dy)
        {
            int n = 0;
            for (int i = 1; x + dx * i >= 0 && x + dx * i < w && y + dy * i >= 0 && y + dy * i < h && c[x + dx * i, y + dy * i] == k; i++) n++;
            return n;
        }
        return Count(1, 0) + Count(-1, 0) >= 2 || Count(0, 1) + Count(0, -1) >= 2;
    }

    static Vector2 Screen(float x, float y)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Swipes the first swap that makes a run; false when the board is busy or has none.</summary>
    public static bool SwipeOnce(Main board)
    {
        if (board.state != GameState.Play || Tweens.isTweening) return false;
        if (FindSwap(board) is not { } move) return false;
        var from = Screen(move.a.x, move.a.y);
        var to = Screen(move.b.x, move.b.y);
        Input.simulated.Press(from);
        World.Step(1f / 60f);
        Input.simulated.Release(from + Vector2.Normalize(to - from) * 40f);
        World.Step(1f / 60f);
        return true;
    }
}
