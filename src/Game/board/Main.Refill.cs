/*
 * Closes the gaps that cleared gems leave and tops up the columns, in three passes over the grid.
 * The first swaps gems down past placeholders, the second replaces each remaining placeholder with
 * a random gem, and the third sends every gem to its cell. ResolveStep calls it last, and the
 * tweens started here hold back the next detection until the falls end.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// Gravity and refill after a resolution step.
public partial class Main
{
    /// <summary>Closes the gaps column by column, refills from two rows above the top, and starts every fall.</summary>
    void DoEmptyDown(ref Gem[,] grid)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);

        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                if (grid[x, y].type != GemType.Empty) continue;
                // In a column A, empty, empty, B, y = 1 takes B from l = 3; then y = 2 reaches l =
                // 4 = h and stops.
                int l = y + 1;
                while (l < h && grid[x, l].type == GemType.Empty) l++;
                if (l == h) break; // only placeholders above
                (grid[x, y], grid[x, l]) = (grid[x, l], grid[x, y]);
                grid[x, y].setPos(x, y);
                grid[x, l].setPos(x, l);
            }
        }

        var rotation = transform.rotation;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var g = grid[x, y];
                if (g is null || g.type != GemType.Empty) continue;
                DestroyImmediate(g.gameObject);
                var template = _listOfGems[Rand.Range(0, _listOfGems.Length)];
                var fresh = Instantiate(template, new Vector3(x, h + 1, 0), rotation);
                grid[x, y] = fresh;
                fresh.setPos(x, y);
            }
        }

        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var g = grid[x, y];
                if (g is null)
                {
                    Log.Error("x , y " + x + ", " + y + " is null");
                    continue;
                }
                Tweens.Move(g.transform, new Vector3(x, y, -1), FallSeconds, Ease.OutQuart);
            }
        }
    }
}
