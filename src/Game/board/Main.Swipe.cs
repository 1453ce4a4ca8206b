/*
 * Turns a press and release into a selection or a swap on the grid. Update calls Swipe each frame
 * but hands its direction to PickAndSwap only on a settled board in play. A swap is provisional:
 * the slide starts and the grid changes at once, while _FirstObject and _SecondObject stay set.
 * When the slide has ended, DetectAndResolve either resolves the matches or runs DoSwapMotion and
 * DoSwapTile again to put the pair back.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// Pointer gestures and the swap of two gems.
public partial class Main
{
    /// <summary>Records the press every frame; on the release frame turns the gesture into a direction.</summary>
    Direction Swipe()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var down = Input.mousePosition;
            _firstPressPos = new Vector2(down.X, down.Y);
        }
        if (!Input.GetMouseButtonUp(0)) return Direction.NONE;

        var up = Input.mousePosition;
        _secondPressPos = new Vector2(up.X, up.Y);
        var delta = _secondPressPos - _firstPressPos;
        float length = delta.Length();
        // A release on the spot gives a zero vector, which fails the four tests below and so
        // counts as STATIONARY, a tap.
        _currentSwipe = length > 1e-5f ? delta / length : Vector2.Zero;
        float sx = _currentSwipe.X, sy = _currentSwipe.Y;

        // On a unit vector the 0.5 limits leave 30 degrees either side of an axis. A drag of (10,
        // 40) becomes about (0.24, 0.97) and is UP; (30, 40) becomes (0.6, 0.8), fits no direction
        // and ends as STATIONARY.
        if (sy > 0 && sx > -0.5f && sx < 0.5f) return Direction.UP;
        if (sy < 0 && sx > -0.5f && sx < 0.5f) return Direction.DOWN;
        if (sx < 0 && sy > -0.5f && sy < 0.5f) return Direction.LEFT;
        if (sx > 0 && sy > -0.5f && sy < 0.5f) return Direction.RIGHT;
        return Direction.STATIONARY;
    }

    /// <summary>Picks the gems of a gesture and swaps an accepted pair; false when the frame must end here.</summary>
    bool PickAndSwap(Direction direction)
    {
        RemoveIndicator();
        var camera = Camera.main;
        if (camera is null) return true;
        var world = camera.ScreenToWorldPoint(new Vector3(_firstPressPos.X, _firstPressPos.Y, 0));
        var picked = GemAt(new Vector2(world.X, world.Y));
        if (picked is null) return true;

        bool pair;
        if (_FirstObject is null)
        {
            _FirstObject = picked;
            pair = false;
            if (direction != Direction.STATIONARY)
            {
                var p = picked.transform.position;
                var target = new Vector2(p.X, p.Y) + direction switch
                {
                    Direction.UP => new Vector2(0, 1),
                    Direction.DOWN => new Vector2(0, -1),
                    Direction.LEFT => new Vector2(-1, 0),
                    _ => new Vector2(1, 0),
                };
                // A swipe off the edge finds no neighbour, so the picked gem stays selected alone,
                // as after a tap.
                var neighbour = GemAt(target);
                if (neighbour is not null)
                {
                    _SecondObject = neighbour;
                    pair = true;
                }
            }
        }
        else
        {
            // With one gem already selected, the pressed gem completes the pair and the swipe's
            // direction is ignored.
            _SecondObject = picked;
            pair = true;
        }

        if (_indicator is not null)
        {
            var g = picked.transform.position;
            _currentIndicator = Instantiate(_indicator, new Vector3(g.X, g.Y, -1), transform.rotation);
        }

        if (!pair) return true;
        var d = _FirstObject.transform.position - _SecondObject!.transform.position;
        if (MathF.Abs(d.X) <= 1 && MathF.Abs(d.Y) <= 1)
        {
            // Two non-zero offsets mean the cells touch only by a corner. Returning false makes
            // Update skip detection and AfterDetection for this frame.
            if (d.X != 0 && d.Y != 0 && !_canTransitDiagonally)
            {
                RemoveIndicator();
                _FirstObject = null;
                _SecondObject = null;
                return false;
            }
            DoSwapMotion(_FirstObject.transform, _SecondObject.transform);
            DoSwapTile(_FirstObject.gameObject, _SecondObject.gameObject, ref _arrayOfShapes);
            RemoveIndicator();
            effects?.Swapped();
        }
        else
        {
            // The gems are too far apart, so both selections are dropped; the second gem does not
            // become a new first one.
            _FirstObject = null;
            _SecondObject = null;
            RemoveIndicator();
        }
        return true;
    }

    static Gem? GemAt(Vector2 world) => Physics2D.Raycast(world, Vector2.Zero)?.GetComponent<Gem>();

    void RemoveIndicator()
    {
        if (_currentIndicator is null) return;
        Destroy(_currentIndicator);
        _currentIndicator = null;
    }

    /// <summary>Starts both halves of the swap animation; nothing waits for them.</summary>
    void DoSwapMotion(Transform a, Transform b)
    {
        // Both places are read before either tween starts, so each gem heads for where the other
        // stood.
        var pa = a.localPosition;
        var pb = b.localPosition;
        Tweens.MoveLocal(a, pb, SwapSeconds, Ease.OutQuart);
        Tweens.MoveLocal(b, pa, SwapSeconds, Ease.OutQuart);
    }

    /// <summary>Exchanges two gems in the grid by the cells they stand on now (the tweens have not moved them yet).</summary>
    void DoSwapTile(GameObject a, GameObject b, ref Gem[,] grid)
    {
        var pa = a.transform.position;
        var pb = b.transform.position;
        // One world unit is one cell, with cell (0, 0) at the origin, so positions serve directly
        // as grid indices.
        int ax = (int)pa.X, ay = (int)pa.Y, bx = (int)pb.X, by = (int)pb.Y;
        (grid[ax, ay], grid[bx, by]) = (grid[bx, by], grid[ax, ay]);
        grid[ax, ay].setPos(ax, ay);
        grid[bx, by].setPos(bx, by);
        _settleChecked = false;
    }
}
