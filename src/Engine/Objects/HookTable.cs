using System.Collections.Concurrent;
using System.Reflection;

namespace Gemfall.Engine;

/// <summary>Which component types have a per-frame hook, so idle components cost nothing per frame.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, bool> _hasUpdate = new();

    public static bool HasUpdate(Type t) => _hasUpdate.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    });
}
