using System.Numerics;

namespace Gemfall.Engine;

/// <summary>The tween engine: moves positions over scaled time and says whether anything is moving.</summary>
public static class Tweens
{
    static readonly List<Tween> _running = new(64);

    /// <summary>Tweens running now; one that reached its end leaves this count in the frame it ended.</summary>
    public static int playingCount => _running.Count;

    public static bool isTweening => _running.Count > 0;

    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuart) =>
        Add(target, false, target.position, to, duration, ease);

    /// <summary>Moves the local position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuart) =>
        Add(target, true, target.localPosition, to, duration, ease);

    static Tween Add(Transform target, bool local, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Tween { _target = target, _local = local, _from = from, _to = to, _duration = duration, _ease = ease };
        _running.Add(t);
        return t;
    }

    public static void KillAll()
    {
        foreach (var t in _running) t._killed = true;
        _running.Clear();
    }

    /// <summary>Step 6 of the frame.</summary>
    internal static void Advance(float dt)
    {
        var list = _running;
        int count = list.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.Advance(dt)) continue;
            anyDone = true;
            t._killed = true;
        }
        if (anyDone) list.RemoveAll(static t => t._killed);
    }

    internal static void Clear() => _running.Clear();
}
