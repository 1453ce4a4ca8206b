using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The process's protected store: a file in the current data folder unless something else is put in.</summary>
public static class ProtectedStore
{
    static IProtectedStore? _current;

    static ProtectedStore() => World.Resetting += () => _current = null;

    /// <summary>Made on first use, so that a data folder chosen by Application.Configure before that is the one used.</summary>
    public static IProtectedStore current
    {
        get => _current ??= new ProtectedFileStore(Application.persistentDataPath);
        set => _current = value;
    }
}
