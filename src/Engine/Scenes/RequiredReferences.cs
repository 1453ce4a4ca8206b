/*
 * Checks a built scene by walking its roots and templates with all their descendants and reading
 * each component's marked fields through reflection. Visit gathers the failures into one shared
 * list, so a single exception reports them together. The fields found for a component type are
 * cached and reused by later checks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gemfall.Engine;

/// <summary>Finds the <see cref="RequiredAttribute"/> fields left unset (or set to a destroyed object) in a freshly built scene.</summary>
internal static class RequiredReferences
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Throws, naming every missing reference, when the scene's objects or templates lack one.</summary>
    public static void Check(Scene scene)
    {
        // Stays null until the first failure, so a complete scene allocates no list.
        List<string>? missing = null;
        foreach (var go in scene.roots) Visit(go, ref missing);
        foreach (var go in scene._templates) Visit(go, ref missing);
        if (missing is not null)
            throw new InvalidOperationException($"Scene \"{scene.name}\" is missing required references: {string.Join("; ", missing)}");
    }

    static void Visit(GameObject go, ref List<string>? missing)
    {
        foreach (var c in go._components)
        {
            foreach (var field in FieldsOf(c.GetType()))
            {
                var value = field.GetValue(c);
                // A destroyed engine object is still a non-null reference, so it needs its own
                // test.
                if (value is null || value is EngineObject { destroyed: true })
                    (missing ??= new()).Add($"{field.DeclaringType!.Name}.{field.Name} on \"{go.name}\"");
            }
        }
        foreach (var child in go.transform._children) Visit(child._gameObject, ref missing);
    }

    static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var found = new List<FieldInfo>();
        // Reflection on a derived type omits the private fields of its bases, so each level is
        // asked for its own; DeclaredOnly keeps inherited fields from being listed twice.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(RequiredAttribute), inherit: false)) found.Add(f);
        return found.ToArray();
    });
}
