using System.Numerics;

namespace Gemfall.Engine;

/// <summary>The tween engine: moves positions over scaled time and says whether anything is moving.</summary>
public static class Tweens
{
    static readonly List<Tween> _running = new(64);
    // Every fall of every gem is a tween: ended ones are used again rather than left to the collector.
    static readonly Stack<Tween> _spare = new(64);

    /// <summary>Tweens running now; one that reached its end leaves this count in the frame it ended.</summary>
    public static int playingCount => _running.Count;

    public static bool isTweening => _running.Count > 0;

    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static void Move(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuart) =>
        Add(target, false, target.position, to, duration, ease);

    /// <summary>Moves the local position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static void MoveLocal(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuart) =>
        Add(target, true, target.localPosition, to, duration, ease);

    static void Add(Transform target, bool local, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = _spare.Count > 0 ? _spare.Pop() : new Tween();
        t._target = target;
        t._local = local;
        t._from = from;
        t._to = to;
        t._duration = duration;
        t._elapsed = 0;
        t._ease = ease;
        _running.Add(t);
    }

    public static void KillAll() => Clear();

    /// <summary>Step 6 of the frame.</summary>
    internal static void Advance(float dt)
    {
        var list = _running;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Advance(dt))
            {
                t._target = null!; // the pool holds no object alive
                _spare.Push(t);
            }
            else list[kept++] = t;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    internal static void Clear()
    {
        foreach (var t in _running)
        {
            t._target = null!;
            _spare.Push(t);
        }
        _running.Clear();
    }
}
