using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// Plays the real board by pointer, one frame at a time: when the board is still it looks for a
/// neighbouring pair whose swap lines up three of a colour and swipes it (press on one cell, release
/// towards the other), as a player's finger would.
/// </summary>
public sealed class Bot(RoundEvents round)
{
    Vector2? _release;
    public int swipes { get; private set; }

    /// <summary>Called once before each frame.</summary>
    public void Tick()
    {
        if (_release is { } r)
        {
            Input.simulated.Release(r);
            _release = null;
            return;
        }
        if (!round.playing || Tweens.isTweening || EngineObject.FindObjectOfType<Main>() is not { } board) return;
        if (FindSwap(board) is not { } move) return;
        var from = Screen(move.a);
        var to = Screen(move.b);
        Input.simulated.Press(from);
        _release = from + Vector2.Normalize(to - from) * 40f;
        swipes++;
    }

    static Vector2 Screen((int x, int y) cell)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(cell.x, cell.y, 0));
        return new Vector2(s.X, s.Y);
    }

    static ((int x, int y) a, (int x, int y) b)? FindSwap(Main board)
    {
        var grid = board._arrayOfShapes;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var c = new GemColor[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                c[x, y] = grid[x, y] is { type: GemType.Normal } g ? g.color : GemColor.None;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                {
                    if (nx >= w || ny >= h || c[x, y] == GemColor.None || c[nx, ny] == GemColor.None || c[x, y] == c[nx, ny]) continue;
                    (c[x, y], c[nx, ny]) = (c[nx, ny], c[x, y]);
                    bool run = Lines(c, x, y) || Lines(c, nx, ny);
                    (c[x, y], c[nx, ny]) = (c[nx, ny], c[x, y]);
                    if (run) return ((x, y), (nx, ny));
                }
        return null;
    }

    static bool Lines(GemColor[,] c, int x, int y)
    {
        int w = c.GetLength(0), h = c.GetLength(1);
        int Run(int dx, int dy)
        {
            int n = 0;
            for (int i = 1; x + dx * i is var px && y + dy * i is var py && px >= 0 && px < w && py >= 0 && py < h && c[px, py] == c[x, y]; i++) n++;
            return n;
        }
        return Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2;
    }
}
