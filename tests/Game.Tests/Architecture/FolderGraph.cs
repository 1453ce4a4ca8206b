using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Gemfall.Game.Tests.Architecture;

/// <summary>One use, in a file of one folder, of a type declared in another folder.</summary>
public readonly record struct FolderReference(string From, string To, string File, string Type);

/// <summary>
/// Which folders of a project's source use types declared in which other folders. The compiler
/// binds every name in the source, so a word in a comment or a string is no reference and a type
/// is told apart from a member that happens to share its name.
/// </summary>
public sealed class FolderGraph
{
    // the SDK's implicit usings, which the project's generated file would add
    const string ImplicitUsings = "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    readonly Dictionary<(string from, string to), List<FolderReference>> _edges = new();

    public IReadOnlyCollection<(string from, string to)> Edges => _edges.Keys;

    public IReadOnlyList<FolderReference> Between(string from, string to) =>
        _edges.TryGetValue((from, to), out var list) ? list : [];

    /// <summary>The .cs files under <paramref name="root"/> (build output left out), compiled against the assemblies this process runs on minus <paramref name="builtFrom"/>, the project's own.</summary>
    public static FolderGraph Read(string root, string builtFrom)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Select(f => (f, File.ReadAllText(Path.Combine(root, f))));
        return FromSources(files, RuntimeReferences(builtFrom));
    }

    /// <summary>The assemblies of this process, but for <paramref name="except"/> (its sources are the ones read).</summary>
    public static IReadOnlyList<MetadataReference> RuntimeReferences(string except) =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !Path.GetFileNameWithoutExtension(p).Equals(except, StringComparison.OrdinalIgnoreCase))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToList();

    /// <summary>Builds the graph from (path relative to the project, text) pairs; the folder is the path's first part.</summary>
    public static FolderGraph FromSources(IEnumerable<(string path, string text)> files, IReadOnlyList<MetadataReference> references)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.text, parse, f.path)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "ImplicitUsings.g.cs"));
        var compilation = CSharpCompilation.Create("FolderGraph", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // a name the compiler cannot bind is a reference the graph would miss: refuse to guess
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("the sources do not compile here, so their references cannot be read:\n" + string.Join("\n", errors));

        var graph = new FolderGraph();
        foreach (var tree in trees)
        {
            string from = FolderOf(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                if (DeclaringType(info.Symbol ?? info.CandidateSymbols.FirstOrDefault()) is not { } type) continue;
                var declared = type.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree?.FilePath;
                if (declared is null) continue; // a framework or package type
                string to = FolderOf(declared);
                if (to != from) graph.Add(new FolderReference(from, to, tree.FilePath, type.Name));
            }
        }
        return graph;
    }

    /// <summary>Every group of folders that reach each other through their references, each sorted; none when the folders form layers.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // Tarjan's strongly connected components; a component of more than one folder is a cycle
        var next = _edges.Keys.GroupBy(e => e.from).ToDictionary(g => g.Key, g => g.Select(e => e.to).ToList());
        var nodes = _edges.Keys.SelectMany(e => new[] { e.from, e.to }).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var cycles = new List<IReadOnlyList<string>>();

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            if (component.Count > 1) cycles.Add(component.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return cycles;
    }

    /// <summary>
    /// A shortest loop through the group's first folder ("a -> b -> a"), then the references that
    /// hold the group together, one line per direction: "a -> b: file (Type), ...".
    /// </summary>
    public string Describe(IReadOnlyList<string> cycle)
    {
        var inside = cycle.ToHashSet();
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([cycle[0]]);
        while (queue.Count > 0 && !cameFrom.ContainsKey(cycle[0]))
        {
            var v = queue.Dequeue();
            foreach (var (from, to) in _edges.Keys.Where(e => e.from == v && inside.Contains(e.to)).Order())
            {
                if (cameFrom.ContainsKey(to)) continue;
                cameFrom[to] = from;
                queue.Enqueue(to);
            }
        }
        var loop = new List<string> { cycle[0] };
        for (var at = cameFrom[cycle[0]]; at != cycle[0]; at = cameFrom[at]) loop.Insert(0, at);
        loop.Insert(0, cycle[0]);

        var lines = from a in cycle
                    from b in cycle
                    where a != b && _edges.ContainsKey((a, b))
                    select $"{a} -> {b}: " + string.Join(", ", Between(a, b).Select(r => $"{r.File} ({r.Type})").Distinct().Order(StringComparer.Ordinal));
        return string.Join(" -> ", loop) + "\n" + string.Join("\n", lines);
    }

    void Add(FolderReference r)
    {
        if (!_edges.TryGetValue((r.From, r.To), out var list)) _edges[(r.From, r.To)] = list = new();
        list.Add(r);
    }

    static string FolderOf(string path)
    {
        int slash = path.IndexOf('/');
        return slash < 0 ? "." : path[..slash];
    }

    static INamedTypeSymbol? DeclaringType(ISymbol? symbol)
    {
        var type = symbol switch
        {
            INamedTypeSymbol t => t,
            IAliasSymbol { Target: INamedTypeSymbol t } => t,
            IMethodSymbol { ReducedFrom: { } extension } => extension.ContainingType,
            null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol or ILabelSymbol => null,
            _ => symbol.ContainingType,
        };
        // a nested type counts as its outermost type, whose file says the folder
        while (type?.ContainingType is { } outer) type = outer;
        return type?.OriginalDefinition;
    }
}
