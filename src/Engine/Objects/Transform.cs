/*
 * Places an object in a tree of transforms and derives its world pose from its local one. Only the
 * local values are stored, so reading a world value walks up the parent chain and writing one
 * converts it into the parent's space. A child's parent link and its place in the parent's child
 * list must change together; SetParent does this and also keeps scene roots, scene membership and
 * active state in step. Find searches the same tree by name.
 */
using System.Numerics;

namespace Gemfall.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? localRotation : _parent.rotation * localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>
    /// Multiplies scales per axis up the chain and ignores rotation: a local scale of 3 under a
    /// parent of 2 gives 6.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    /// <summary>Rotation about the viewing axis in degrees (the only rotation a 2D game draws).</summary>
    public float angleZ
    {
        get
        {
            var q = rotation;
            // Takes the Z angle out of the quaternion, from -180 to 180. A quarter turn has W = Z
            // = 0.707, so this is Atan2(1, 0), or 90 degrees.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
    }

    /// <summary>
    /// Scales, then rotates, then moves. With scale 2, a 90 degree Z turn and position (10, 0, 0),
    /// the local point (1, 0, 0) becomes (2, 0, 0), (0, 2, 0) and finally (10, 2, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        // An axis scaled to zero has no inverse, so it yields 0 instead of infinity or NaN.
        return new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too, and throws
        // before any link has changed.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // World pose and active state depend on the ancestors, so they are read before the links
        // change.
        var worldPos = position;
        var worldRot = rotation;
        bool wasActive = _gameObject.activeInHierarchy;
        var go = _gameObject;
        if (_parent is null) go._scene?.RemoveRoot(go);
        else _parent._children.Remove(this);
        _parent = newParent;
        if (newParent is null)
        {
            if (!go._isTemplate)
            {
                // A detached child stays in the scene it already has; only an object without one
                // gets the target scene.
                go._scene ??= World.Scenes.TargetSceneForNewObjects();
                go._scene.AddRoot(go);
            }
        }
        else
        {
            newParent._children.Add(this);
            SetSceneRecursive(go, newParent._gameObject._scene, newParent._gameObject._isTemplate);
        }
        // Restores position and rotation but not scale, so the object's world size follows the new
        // parent.
        if (worldPositionStays) { position = worldPos; rotation = worldRot; }
        bool nowActive = go.activeInHierarchy;
        if (wasActive != nowActive) World.Objects.OnActiveChanged(go, nowActive);
    }

    /// <summary>Moves this object to the end of its parent's children (the last row of a list).</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>Attaches a freshly copied hierarchy; its hooks run once it is complete.</summary>
    internal void SetParentSilently(Transform newParent)
    {
        // Leaves any former parent, the scene and the active state untouched, so the transform
        // must not already be in another child list.
        _parent = newParent;
        newParent._children.Add(this);
    }

    static void SetSceneRecursive(GameObject go, Scene? scene, bool template)
    {
        // Scene and template flag are stored on each object, so the whole subtree has to be
        // marked.
        go._scene = scene;
        go._isTemplate = template;
        foreach (var c in go.transform._children) SetSceneRecursive(c._gameObject, scene, template);
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c._gameObject.name == part) { next = c; break; }
            // A path must match child by child, following the first match at each step without
            // backtracking. A plain name that no direct child has is searched for depth first.
            if (next is null) return path.Contains('/') ? null : FindDeep(this, path);
            current = next;
        }
        return current;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t._children)
        {
            if (c._gameObject.name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }
}
