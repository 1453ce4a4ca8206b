using Gemfall.Testing;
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
    public int Swipes { get; private set; }

    /// <summary>Called once before each frame.</summary>
    public void Tick()
    {
        if (_release is { } r)
        {
            Input.simulated.Release(r);
            _release = null;
            return;
        }
        if (!round.Playing || Tweens.isTweening || EngineObject.FindObjectOfType<Main>() is not { } board) return;
        if (RoundBot.FindSwap(board) is not { } move) return;
        var from = Screen(move.a);
        var to = Screen(move.b);
        Input.simulated.Press(from);
        _release = from + Vector2.Normalize(to - from) * 40f;
        Swipes++;
    }

    static Vector2 Screen((int x, int y) cell)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(cell.x, cell.y, 0));
        return new Vector2(s.X, s.Y);
    }
}
