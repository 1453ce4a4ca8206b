using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gemfall.Engine;

/// <summary>
/// Instantiate: deep-copies an object hierarchy. Scene data (public fields and fields marked
/// <see cref="SerializeFieldAttribute"/>) is copied; references to objects and components inside the
/// copied hierarchy are remapped to their copies, references outside it are kept. Other fields keep
/// the values the copy's own constructor gave them, so run-time state is never shared.
/// </summary>
internal static class Cloner
{
    delegate void FieldCopier(object source, object target, Remap remap);

    static readonly ConcurrentDictionary<Type, (Func<Component> create, FieldCopier copy)> _plans = new();

    [ThreadStatic] static Remap? _spareRemap;
    // Kept with the template, so that it goes when the template does: a name cache of its own would keep the
    // names of every list row and popup ever copied.
    static readonly ConditionalWeakTable<GameObject, CloneNameOf> _cloneNames = new();

    sealed class CloneNameOf(string source)
    {
        public readonly string source = source;
        public readonly string clone = source + "(Clone)";
    }

    /// <summary>"name(Clone)", made once per template (and again only if its name changes) rather than once per copy.</summary>
    static string CloneName(GameObject template)
    {
        if (_cloneNames.TryGetValue(template, out var known) && ReferenceEquals(known.source, template.name)) return known.clone;
        var made = new CloneNameOf(template.name);
        _cloneNames.AddOrUpdate(template, made);
        return made.clone;
    }

    internal sealed class Remap
    {
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// A value that matches no case, such as an instance of a plain class, comes back as the
        /// same reference, so original and copy share it.
        /// </summary>
        public object? Map(object? value) => value switch
        {
            null => null,
            EngineObject o => map.TryGetValue(o, out var copy) ? copy : o,
            Delegate d => MapDelegate(d),
            IList list => MapList(list),
            IRemappable r => r.CloneWith(this),
            _ => value,
        };

        public T? MapObject<T>(T? value) where T : EngineObject =>
            value is not null && map.TryGetValue(value, out var copy) ? (T)copy : value;

        /// <summary>
        /// Rebuilds the delegate call by call: a handler bound to an object in the map is bound to
        /// its copy, while static methods and other targets stay. With one handler on a copied
        /// button and one on an outside manager, only the first is rebound.
        /// </summary>
        object MapDelegate(Delegate d)
        {
            var calls = d.GetInvocationList();
            Delegate? result = null;
            foreach (var call in calls)
            {
                var mapped = call.Target is EngineObject t && map.TryGetValue(t, out var copy)
                    ? Delegate.CreateDelegate(call.GetType(), copy, call.Method)
                    : call;
                result = Delegate.Combine(result, mapped);
            }
            return result!;
        }

        object MapList(IList list)
        {
            if (list is Array array)
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Map(array.GetValue(i)), i);
                return copy;
            }
            // Only arrays and exactly List<T> are rebuilt, element by element through Map, so
            // nested lists are copied too. Other list types, subclasses of List<T> included, are
            // returned as they are.
            var type = list.GetType();
            if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return list;
            var newList = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) newList.Add(Map(item));
            return newList;
        }
    }

    public static GameObject Clone(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object {template.name}.");
        // The map is kept for the next copy on this thread (a board copies a gem for every one it clears); a
        // copy made from inside this one's hooks takes a map of its own.
        var remap = _spareRemap ?? new Remap();
        _spareRemap = null;
        var copy = template._spares?.Take(template) is { } spare ? MakeOver(spare, template, remap) : CopyHierarchy(template, remap);
        if (template._spares is not null) copy._copyOf = template;
        copy.name = CloneName(template);
        foreach (var (source, target) in remap.map)
            if (source is Component sc && target is Component tc && sc is not Transform)
                GetPlan(sc.GetType()).copy(sc, tc, remap);
        foreach (var (source, target) in remap.map)
            if (source is Component sc && target is Component tc) tc.OnCloned(sc);
        remap.map.Clear();
        _spareRemap = remap;

        var t = copy.transform;
        if (parent is not null) t.SetParentSilently(parent);
        else World.Scenes.TargetSceneForNewObjects().AddRoot(copy);
        SetScene(copy, parent?._gameObject._scene ?? World.Scenes.TargetSceneForNewObjects(), parent?._gameObject._isTemplate ?? false);
        if (position is { } p) t.position = p;
        if (rotation is { } r) t.rotation = r;
        RegisterAll(copy);
        if (copy.activeInHierarchy && copy._scene!._live) World.Objects.Activate(copy);
        return copy;
    }

    public static Component CloneComponent(Component template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var go = Clone(template._gameObject, position, rotation, parent);
        // Copies keep their components in the template's order, so the index of the original also
        // finds its counterpart.
        int index = template._gameObject._components.IndexOf(template);
        return go._components[index];
    }

    static GameObject CopyHierarchy(GameObject source, Remap remap)
    {
        var go = new GameObject(source.name, null, source.transform is RectTransform, source._components.Count)
        {
            tag = source.tag,
            _activeSelf = source._activeSelf,
        };
        go.transform.CopyFrom(source.transform);
        remap.map[source] = go;
        remap.map[source.transform] = go.transform;
        for (int i = 1; i < source._components.Count; i++)
        {
            var sc = source._components[i];
            if (sc._destroyed) continue;
            var tc = GetPlan(sc.GetType()).create();
            tc._gameObject = go;
            tc.name = sc.name;
            if (sc is Behaviour sb) ((Behaviour)tc)._enabled = sb._enabled;
            go._components.Add(tc);
            remap.map[sc] = tc;
        }
        foreach (var child in source.transform._children)
        {
            var c = CopyHierarchy(child._gameObject, remap);
            c.transform._parent = go.transform;
            go.transform._children.Add(c.transform);
        }
        return go;
    }

    /// <summary>
    /// A destroyed copy of <paramref name="template"/> made ready to be filled as a fresh copy would be: ids
    /// taken in the order a fresh copy takes them, engine state and run-time fields as constructors leave them,
    /// out of the registry's old places (it is registered again, last, like anything new).
    /// </summary>
    static GameObject MakeOver(GameObject go, GameObject template, Remap remap)
    {
        World.Objects.Unlist(go);
        go._destroyed = false;
        go._id = EngineObject.NextId();
        go._scene = null;
        go._rootOf = null; // a spare left by a reset world is still listed by that world's scene
        go._isTemplate = false;
        go.tag = template.tag;
        go._activeSelf = template._activeSelf;
        var t = go.transform;
        t._destroyed = false;
        t._id = EngineObject.NextId();
        t.name = "";
        t._parent = null;
        t.CopyFrom(template.transform);
        World.Objects.Register(t);
        remap.map[template] = go;
        remap.map[template.transform] = t;
        for (int i = 1; i < go._components.Count; i++)
        {
            var sc = template._components[i];
            var tc = go._components[i];
            FreshFields.Reset(tc);
            tc._destroyed = false;
            tc._id = EngineObject.NextId();
            tc.name = sc.name;
            if (tc is Behaviour b)
            {
                b._enabled = ((Behaviour)sc)._enabled;
                b._enabledCalled = b._started = b._hasUpdate = b._pendingStart = b._awoken = false;
            }
            remap.map[sc] = tc;
        }
        return go;
    }

    static void SetScene(GameObject go, Scene scene, bool template)
    {
        go._scene = scene;
        go._isTemplate = template;
        foreach (var c in go.transform._children) SetScene(c._gameObject, scene, template);
    }

    /// <summary>
    /// Goes parents first and in component order, which becomes the update order of the copies.
    /// Activate does not track updaters, so without TrackUpdater here their Update would not run.
    /// </summary>
    static void RegisterAll(GameObject go)
    {
        var comps = go._components;
        for (int i = 1; i < comps.Count; i++) // the transform registered itself when the object was made
        {
            World.Objects.Register(comps[i]);
            if (comps[i] is Behaviour b) World.Objects.TrackUpdater(b);
        }
        foreach (var child in go.transform._children) RegisterAll(child._gameObject);
    }

    static (Func<Component> create, FieldCopier copy) GetPlan(Type type) => _plans.GetOrAdd(type, BuildPlan);

    static (Func<Component>, FieldCopier) BuildPlan(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be instantiated.");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var remap = Expression.Parameter(typeof(Remap), "remap");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        var mapMethod = typeof(Remap).GetMethod(nameof(Remap.Map))!;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSceneData(f)) continue;
                var read = Expression.Field(s, f);
                Expression value = NeedsRemap(f.FieldType)
                    ? Expression.Convert(Expression.Call(remap, mapMethod, Expression.Convert(read, typeof(object))), f.FieldType)
                    : read;
                body.Add(Expression.Assign(Expression.Field(d, f), value));
            }
        }
        var lambda = Expression.Lambda<FieldCopier>(Expression.Block([s, d], body), src, dst, remap);
        return (create, lambda.Compile());
    }

    /// <summary>A field a copy takes from its template: public or marked as scene data, and not set only by a constructor.</summary>
    internal static bool IsSceneData(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral
        && ((f.IsPublic && f.GetCustomAttribute<RuntimeStateAttribute>() is null) || f.GetCustomAttribute<SerializeFieldAttribute>() is not null);

    /// <summary>
    /// Judged by the declared type when the plan is built. Fields typed as object, an interface or
    /// an abstract class go through Map because their value may turn out to need it; a string or an
    /// int is assigned directly.
    /// </summary>
    static bool NeedsRemap(Type t) =>
        !t.IsValueType && t != typeof(string) &&
        (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || typeof(IList).IsAssignableFrom(t)
         || typeof(IRemappable).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface || t.IsAbstract);
}
