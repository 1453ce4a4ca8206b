namespace Gemfall.Engine;

/// <summary>
/// Many short-lived quads drawn at its object's depth in one go, without an object each: what
/// particles and other effects fill anew every frame. The buffer is fixed (made at the first quad), so
/// filling it allocates nothing; quads past the capacity are dropped.
/// </summary>
public sealed class QuadBatch : Component
{
    public bool enabled = true;
    /// <summary>Adds light instead of covering (glows, beams).</summary>
    public bool additive;
    public int sortingOrder;

    // Made at the first quad: a board played without a window (a replay's check) never draws one.
    Quad[]? _quads;
    int _capacity = 256;
    int _count;

    public int capacity
    {
        get => _capacity;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            if (_quads is not null) Array.Resize(ref _quads, value);
            _capacity = value;
            _count = Math.Min(_count, value);
        }
    }

    public int count => _count;
    public ReadOnlySpan<Quad> quads => _quads.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>False when the batch is full.</summary>
    public bool Add(in Quad quad)
    {
        if (_count == _capacity || quad.sprite is null || quad.color.a <= 0) return false;
        _quads ??= ArrayShelf<Quad>.Lend(this, _capacity);
        _quads[_count++] = quad;
        return true;
    }

    protected internal override void OnCloned(Component template)
    {
        _capacity = ((QuadBatch)template)._capacity;
        _quads = null;
        _count = 0;
    }
}
