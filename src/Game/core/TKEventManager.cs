using System.Buffers;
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
        if (Log.listening) Log.Info("Add listener : " + listener.GetType().Name);
    }

    public static void RemoveListener<T>(TKEventListener<T> listener)
    {
        var key = typeof(T);
        if (!_subscribersList.TryGetValue(key, out var list) || !list.Contains(listener)) return;
        list.Remove(listener);
        if (Log.listening) Log.Info("remove listener : " + listener.GetType().Name);
        if (list.Count == 0) _subscribersList.Remove(key);
    }

    public static void TriggerEvent<T>(T eventArg)
    {
        // Lines are built only for a sink that reads them: a round publishes hundreds of events.
        if (Log.listening) Log.Info("Trigger : " + (eventArg?.GetType() ?? typeof(T)).Name);
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        // A handler may enable or disable panels that register for this very type; walking a
        // snapshot (a rented one) keeps this dispatch to the listeners registered when it began.
        int count = list.Count;
        var snapshot = ArrayPool<TKEventListenerBase>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
                ((TKEventListener<T>)snapshot[i]).OnTKEvent(eventArg); // a value record is passed by copy: each listener gets its own
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<TKEventListenerBase>.Shared.Return(snapshot);
        }
    }

    /// <summary>How many listeners are registered for exactly T (0 when the type has no entry).</summary>
    public static int ListenerCount<T>() => _subscribersList.TryGetValue(typeof(T), out var l) ? l.Count : 0;

    public static bool HasEntry<T>() => _subscribersList.ContainsKey(typeof(T));
}
