namespace Gemfall.Game.Tests.Architecture;

/// <summary>
/// The folders of src/Game reference each other one way only, in the layers docs/architecture.md
/// draws. A cycle means two folders can no longer be read, changed or moved apart.
/// </summary>
public partial class FolderCycleTests
{
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gemfall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Gemfall.slnx above " + AppContext.BaseDirectory);
    }

    // Compiling src/Game takes seconds; both tests read the same graph.
    static readonly Lazy<FolderGraph> GameGraph = new(() => FolderGraph.Read(Path.Combine(RepositoryRoot(), "src", "Game"), "Gemfall.Game"));

    [Fact]
    public void The_game_folders_reference_each_other_one_way_only()
    {
        var graph = GameGraph.Value;

        // the reading sees references at all: the scene builders use the board, the board the bus
        Assert.Contains(graph.Between("scenes", "board"), r => r.Type == "Gem");
        Assert.Contains(graph.Between("board", "core"), r => r.Type == "TKEventManager");

        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "folders that reference each other (see the layers in docs/architecture.md):\n" +
            string.Join("\n\n", cycles.Select(graph.Describe)));
    }

    [Fact]
    public void Each_reference_goes_down_the_layers_docs_architecture_md_gives()
    {
        var root = RepositoryRoot();
        var levels = new Dictionary<string, int>();
        foreach (var line in File.ReadLines(Path.Combine(root, "docs", "architecture.md")))
            if (LayerRow().Match(line) is { Success: true } m) levels[m.Groups[2].Value] = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("scenes", levels.Keys); // the table is where the guide says
        Assert.Contains("core", levels.Keys);

        // a folder not in the table yet is held by the cycle test alone
        var graph = GameGraph.Value;
        var upwards = graph.Edges
            .Where(e => levels.TryGetValue(e.from, out int from) && levels.TryGetValue(e.to, out int to) && from <= to)
            .OrderBy(e => e)
            .Select(e => $"{e.from} (level {levels[e.from]}) -> {e.to} (level {levels[e.to]}): " +
                string.Join(", ", graph.Between(e.from, e.to).Select(r => $"{r.File} ({r.Type})").Distinct().Order(StringComparer.Ordinal)))
            .ToList();
        Assert.True(upwards.Count == 0, "references that do not go down the layers of docs/architecture.md (move the type down, or change the table):\n" +
            string.Join("\n", upwards));
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^\| (\d+) \| `([a-z]+)/` \|")]
    private static partial System.Text.RegularExpressions.Regex LayerRow();

    public static TheoryData<string, string[][], string[]> Fixtures => new()
    {
        // a uses b, b uses a through a member: one cycle of two
        { "two folders", [["a/A.cs", "class A { B? b; }"], ["b/B.cs", "class B { public static int n; int M() => n + new A().GetHashCode(); }"]], ["a b"] },
        // a -> b -> c -> a, and d only below: the cycle names its three folders, d stays out
        { "three and a layer", [["a/A.cs", "class A : B { }"], ["b/B.cs", "class B { C? c; }"], ["c/C.cs", "class C { System.Type t = typeof(A); }"], ["d/D.cs", "class D { A? a; }"]], ["a b c"] },
        // a name in a comment or a string, and a member named like a type, are no references
        { "layers", [["a/A.cs", "class A { B? b; }"], ["b/B.cs", "// uses A\nclass B { string s = \"A\"; int A => 1; }"]], [] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Cycles_are_found_by_the_compiler_s_reading_of_the_names(string _, string[][] files, string[] expected)
    {
        var graph = FolderGraph.FromSources(files.Select(f => (f[0], f[1])), FolderGraph.RuntimeReferences("Gemfall.Game"));

        Assert.Equal(expected, graph.Cycles().Select(c => string.Join(" ", c)));
    }

    [Fact]
    public void A_cycle_is_told_as_a_loop_and_the_references_that_make_it()
    {
        var graph = FolderGraph.FromSources(
            [("a/A.cs", "class A { B? b; }"), ("b/B.cs", "class B { C? c; }"), ("c/C.cs", "class C { A? a; }")], FolderGraph.RuntimeReferences("Gemfall.Game"));

        Assert.Equal("a -> b -> c -> a\na -> b: a/A.cs (B)\nb -> c: b/B.cs (C)\nc -> a: c/C.cs (A)", graph.Describe(Assert.Single(graph.Cycles())));
    }

    [Fact]
    public void Sources_that_do_not_compile_are_refused_rather_than_read_as_free_of_references()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            FolderGraph.FromSources([("a/A.cs", "class A { Missing m; }")], FolderGraph.RuntimeReferences("Gemfall.Game")));
        Assert.Contains("Missing", e.Message);
    }
}
