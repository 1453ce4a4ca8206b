namespace Gemfall.Engine;

/// <summary>
/// Large fixed buffers (an effect's particles, a batch's quads) lent to one object at a time and lent
/// again, cleared as a new one would be, once that object is destroyed, made over, or its world reset:
/// a replay's check builds a board for every round it plays, and would otherwise make them all anew.
/// </summary>
public static class ArrayShelf<T>
{
    static readonly List<(EngineObject owner, int ownerId, int world, T[] array)> _lent = new();

    public static T[] Lend(EngineObject owner, int length)
    {
        for (int i = 0; i < _lent.Count; i++)
        {
            var (o, id, world, array) = _lent[i];
            bool free = o._destroyed || o._id != id || world != World.generation;
            if (!free || array.Length != length) continue;
            Array.Clear(array);
            _lent[i] = (owner, owner._id, World.generation, array);
            return array;
        }
        var made = new T[length];
        _lent.Add((owner, owner._id, World.generation, made));
        return made;
    }
}
