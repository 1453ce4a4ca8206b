using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Gemfall.Engine;

/// <summary>
/// Puts a used component's run-time fields (those Instantiate does not copy from the template) back to
/// what its constructor gives them, read from one instance made by it. A field the constructor fills
/// with an object (a list, say) cannot be put back that way, so a type with one is refused.
/// </summary>
internal static class FreshFields
{
    static readonly ConcurrentDictionary<Type, Action<Component>> _resets = new();

    public static void Check(Type type) => _resets.GetOrAdd(type, Build);

    public static void Reset(Component c) => _resets.GetOrAdd(c.GetType(), Build)(c);

    static Action<Component> Build(Type type)
    {
        var fresh = (Component)(Activator.CreateInstance(type, nonPublic: true)
                                ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor."));
        var target = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };
        // The engine's own bases are put back by the one who makes a copy over.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Cloner.IsSceneData(f)) continue;
                var value = f.GetValue(fresh);
                if (f.IsInitOnly)
                {
                    if (f.FieldType.IsValueType) continue; // set once by the constructor, never again
                    throw new InvalidOperationException($"{type.Name} cannot be made over: its field {f.Name} holds an object of its own.");
                }
                if (!f.FieldType.IsValueType && value is not null)
                    throw new InvalidOperationException($"{type.Name} cannot be made over: its field {f.Name} starts with an object of its own.");
                body.Add(Expression.Assign(Expression.Field(typed, f), Expression.Constant(value, f.FieldType)));
            }
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component>>(Expression.Block([typed], body), target).Compile();
    }
}
