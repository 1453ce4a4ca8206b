using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// Keeps the board stocked with special gems until a time, so that a last pang keeps firing them:
/// the heaviest the board's drawing gets. Only gems at rest in their cells are replaced.
/// </summary>
public sealed class SpecialsKeeper : Behaviour
{
    public Main? Board;
    public int Keep = 10;
    /// <summary>Seconds of game time after which the stock is no longer topped up and the round may end.</summary>
    public float Until = 40f;
    /// <summary>One in this many replacements is a rainbow gem (among the 19 kinds it would be rare).</summary>
    public int RainbowEvery = 4;

    readonly Random _random = new(3);

    protected override void Update()
    {
        if (Board is null || Time.time > Until) return;
        var grid = Board._arrayOfShapes;
        int w = grid.GetLength(0), h = grid.GetLength(1), specials = 0;
        foreach (var g in grid) if (g is { type: not GemType.Normal and not GemType.Empty }) specials++;
        for (int tries = 0; specials < Keep && tries < 40; tries++)
        {
            int x = _random.Next(w), y = _random.Next(h);
            var old = grid[x, y];
            if (old is null || old.type != GemType.Normal) continue;
            var p = old.transform.position;
            if (p.X != x || p.Y != y) continue; // still falling
            var kinds = Board._listOfSpecialGems;
            var template = _random.Next(RainbowEvery) == 0 ? kinds[^1] : kinds[_random.Next(kinds.Length - 1)];
            var made = Instantiate(template, new Vector3(x, y, p.Z), old.transform.rotation);
            grid[x, y] = made;
            made.setPos(x, y);
            Destroy(old.gameObject);
            specials++;
        }
    }
}
