using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The process-wide event bus: a record published for type T reaches, synchronously and in
/// registration order, every listener registered for exactly T.
/// </summary>
public static class TKEventManager
{
    static Dictionary<Type, List<TKEventListenerBase>> _subscribersList = new();

    static TKEventManager() => World.Resetting += () => _subscribersList = new();

    public static void AddListener<T>(TKEventListener<T> listener)
    {
        var key = typeof(T);
        if (!_subscribersList.TryGetValue(key, out var list))
        {
            list = new List<TKEventListenerBase>();
            _subscribersList[key] = list;
        }
        if (list.Contains(listener)) return;
        list.Add(listener);
        Log.Info("Add listener : " + listener.GetType().Name);
    }

    public static void RemoveListener<T>(TKEventListener<T> listener)
    {
        var key = typeof(T);
        if (!_subscribersList.TryGetValue(key, out var list) || !list.Contains(listener)) return;
        list.Remove(listener);
        Log.Info("remove listener : " + listener.GetType().Name);
        if (list.Count == 0) _subscribersList.Remove(key);
    }

    public static void TriggerEvent<T>(T eventArg)
    {
        Log.Info("Trigger : " + (eventArg?.GetType() ?? typeof(T)).Name);
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        // A handler may enable or disable panels that register for this very type; walking a
        // snapshot keeps this dispatch to the listeners registered when it began.
        var snapshot = list.ToArray();
        foreach (var l in snapshot)
            ((TKEventListener<T>)l).OnTKEvent(eventArg); // a value record is passed by copy: each listener gets its own
    }

    /// <summary>How many listeners are registered for exactly T (0 when the type has no entry).</summary>
    public static int ListenerCount<T>() => _subscribersList.TryGetValue(typeof(T), out var l) ? l.Count : 0;

    public static bool HasEntry<T>() => _subscribersList.ContainsKey(typeof(T));
}
