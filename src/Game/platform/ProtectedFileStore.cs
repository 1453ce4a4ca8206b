using System.Text.Json;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Keeps the protected values in one JSON file in the data folder. On Unix the file is created
/// with mode 0600 and put back to it on every write, so other users of the machine cannot read a
/// session token. A write goes to a fresh owner-only file that then replaces the old one, so a
/// crash never leaves half a file.
/// </summary>
public sealed class ProtectedFileStore : IProtectedStore
{
    public const string FileName = "protected.json";

    readonly string _path;
    readonly object _gate = new();
    Dictionary<string, string>? _values;

    public ProtectedFileStore(string folder) => _path = Path.Combine(folder, FileName);

    public string path => _path;

    // The client library may report a renewed session from a network thread, hence the lock.
    public string? GetString(string key)
    {
        lock (_gate) return Values().TryGetValue(key, out var v) ? v : null;
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            Values()[key] = value;
            Write();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (Values().Remove(key)) Write();
    }

    Dictionary<string, string> Values()
    {
        if (_values is not null) return _values;
        _values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!RegularFile.AnythingAt(_path)) return _values;
        if (RegularFile.Refusal(_path, RegularFile.SmallFileBytes) is { } refusal)
        {
            Log.Warning($"Protected store {refusal}, starting empty");
            return _values;
        }
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(RegularFile.ReadAtMost(_path, RegularFile.SmallFileBytes) ?? []);
            if (read is not null) foreach (var (k, v) in read) if (v is not null) _values[k] = v;
            RestrictToOwner(_path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // An unreadable store costs a login, nothing more; the next write replaces it.
            Log.Warning("Protected store unreadable, starting empty: " + e.GetType().Name);
        }
        return _values;
    }

    void Write()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var temp = _path + ".new";
        File.Delete(temp);
        using (var stream = File.Create(temp))
        {
            RestrictToOwner(temp);
            JsonSerializer.Serialize(stream, _values);
        }
        File.Move(temp, _path, overwrite: true);
        RestrictToOwner(_path);
    }

    static void RestrictToOwner(string file)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
