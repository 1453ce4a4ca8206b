using System.Text.RegularExpressions;

namespace Gemfall.Game.Tests.Architecture;

/// <summary>
/// Reads the backticked names of a guide and tells which of them name nothing in the code: a path
/// (relative to the repository or to one of the projects the guide's path rule names) that is not
/// there, a type that no source declares, or a member that its type's files never mention.
/// Texts that are not code names (flags, routes, log lines, keywords) are left alone.
/// </summary>
public sealed partial class GuideReferences
{
    /// <summary>Where a relative path may start, in the order the guide's path rule gives them.</summary>
    public static readonly string[] PathBases = ["", "src/Game", "src/Server", "src/Engine.Raylib", "src/Desktop", "src/Engine"];

    static readonly string[] FileExtensions = [".cs", ".md", ".props", ".json", ".sh", ".script", ".png", ".dat", ".csproj", ".slnx", ".txt"];

    readonly Func<string, bool> _fileExists, _folderExists;
    readonly Dictionary<string, List<string>> _typeFiles;
    readonly Func<string, string> _read;
    readonly string _allCode;

    /// <param name="files">every source and document path of the repository, relative, with '/'</param>
    /// <param name="read">the text of one of those files</param>
    public GuideReferences(IReadOnlyCollection<string> files, Func<string, string> read)
    {
        var set = new HashSet<string>(files, StringComparer.Ordinal);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            for (int i = f.IndexOf('/'); i > 0; i = f.IndexOf('/', i + 1)) folders.Add(f[..i]);
        _fileExists = set.Contains;
        _folderExists = folders.Contains;
        _read = read;
        _typeFiles = [];
        var code = new System.Text.StringBuilder();
        // the code, and the package list for the libraries the guide names
        foreach (var f in files.Where(f => (f.EndsWith(".cs", StringComparison.Ordinal) && f.StartsWith("src/", StringComparison.Ordinal)) || f == "Directory.Packages.props"))
        {
            var text = read(f);
            code.Append(text).Append('\n');
            foreach (Match m in TypeDeclaration().Matches(text))
            {
                if (!_typeFiles.TryGetValue(m.Groups[1].Value, out var list)) _typeFiles[m.Groups[1].Value] = list = [];
                list.Add(f);
            }
        }
        _allCode = code.ToString();
    }

    /// <summary>The backticked names of <paramref name="guide"/> that name nothing, each with why.</summary>
    public List<string> Stale(string guide)
    {
        var stale = new List<string>();
        foreach (var name in Backticked().Matches(guide).Select(m => m.Groups[1].Value).Distinct())
            if (Check(name) is { } why) stale.Add($"`{name}`: {why}");
        return stale;
    }

    string? Check(string name)
    {
        if (name.Contains(' ') || name.StartsWith('/') || name.StartsWith('-') || name.Contains('{') || name.Contains('"')) return null;
        if (name.Contains('/')) return CheckPath(name);
        if (FileExtensions.Any(e => name.EndsWith(e, StringComparison.Ordinal)))
            return _fileExists(name) || FileNamed(name) || _allCode.Contains('"' + name + '"', StringComparison.Ordinal) ? null : "no such file, nor a file name the code uses";
        if (!CodeName().IsMatch(name)) return null;
        var parts = CodeName().Match(name).Groups[1].Value.Split('.');
        if (!_typeFiles.TryGetValue(parts[0], out var files))
            return parts.Length == 1 && Mentions(_allCode, parts[0]) ? null : parts.Length == 1 ? "nothing in the code is called this" : "no source declares this type";
        return parts.Length > 1 && !HasMember(parts[0], parts[1], 0) ? $"{parts[0]} has no member {parts[1]}" : null;
    }

    string? CheckPath(string name)
    {
        var path = name.TrimEnd('…', '*');
        string? member = null;
        var last = path[(path.LastIndexOf('/') + 1)..];
        int dot = last.IndexOf('.');
        if (dot > 0 && !FileExtensions.Any(e => last.EndsWith(e, StringComparison.Ordinal)))
        {
            member = last[(dot + 1)..].Split('(')[0];
            path = path[..(path.Length - last.Length + dot)];
        }
        foreach (var b in PathBases)
        {
            var full = (b.Length == 0 ? path : b + "/" + path).TrimEnd('/');
            if (_folderExists(full)) return null;
            foreach (var file in new[] { full, full + ".cs" })
                if (_fileExists(file))
                    return member is null || Has(file, member.Split('.')[0]) ? null : $"{file} has no {member}";
        }
        return "no such file or folder under " + string.Join(", ", PathBases.Select(b => b.Length == 0 ? "the repository" : b));
    }

    /// <summary>Whether the type's files mention the member, or its base type's do (a singleton's Instance).</summary>
    bool HasMember(string type, string member, int depth)
    {
        if (depth > 5 || !_typeFiles.TryGetValue(type, out var files)) return false;
        foreach (var f in files)
        {
            var text = _read(f);
            if (Mentions(text, member) || _fileExists(f[..^3] + "." + member + ".cs")) return true;
            var based = Regex.Match(text, @"\b(?:class|record|struct|interface)\s+" + Regex.Escape(type) + @"\b[^{;]*?:\s*([A-Za-z_][A-Za-z0-9_]*)");
            if (based.Success && based.Groups[1].Value != type && HasMember(based.Groups[1].Value, member, depth + 1)) return true;
        }
        return false;
    }

    bool FileNamed(string name) => _typeFiles.Values.SelectMany(v => v).Any(f => f.EndsWith("/" + name, StringComparison.Ordinal));

    /// <summary>Whether the file, or a partial file of its type beside it (Main.Refill.cs beside Main.cs), has the member.</summary>
    bool Has(string file, string member)
    {
        if (Mentions(_read(file), member) || _fileExists(file[..^3] + "." + member + ".cs")) return true;
        var type = Path.GetFileNameWithoutExtension(file).Split('.')[0];
        return _typeFiles.TryGetValue(type, out var files) && files.Any(f => Mentions(_read(f), member));
    }

    static bool Mentions(string text, string word) => Regex.IsMatch(text, @"\b" + Regex.Escape(word) + @"\b");

    [GeneratedRegex(@"`([^`\n]+)`")]
    private static partial Regex Backticked();

    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+(?:struct\s+|class\s+)?([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex TypeDeclaration();

    // A type, or a type with members: `World.Step`, `TKEventManager.AddListener<T>`, `TKHeartManager.addHeartNum(1)`.
    [GeneratedRegex(@"^([A-Z][A-Za-z0-9_]*(?:\.[A-Za-z_][A-Za-z0-9_]*)*)(?:<[A-Za-z, ]+>)?(?:\([^)]*\))?$")]
    private static partial Regex CodeName();
}
