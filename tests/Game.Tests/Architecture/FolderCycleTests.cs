namespace Gemfall.Game.Tests.Architecture;

/// <summary>
/// The folders of src/Game reference each other one way only, in the layers docs/architecture.md
/// draws. A cycle means two folders can no longer be read, changed or moved apart.
/// </summary>
public class FolderCycleTests
{
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gemfall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Gemfall.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_game_folders_reference_each_other_one_way_only()
    {
        var graph = FolderGraph.Read(Path.Combine(RepositoryRoot(), "src", "Game"), "Gemfall.Game");

        // the reading sees references at all: the scene builders use the board, the board the bus
        Assert.Contains(graph.Between("scenes", "board"), r => r.type == "Gem");
        Assert.Contains(graph.Between("board", "core"), r => r.type == "TKEventManager");

        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "folders that reference each other (see the layers in docs/architecture.md):\n" +
            string.Join("\n\n", cycles.Select(graph.Describe)));
    }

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
    public void Sources_that_do_not_compile_are_refused_rather_than_read_as_free_of_references()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            FolderGraph.FromSources([("a/A.cs", "class A { Missing m; }")], FolderGraph.RuntimeReferences("Gemfall.Game")));
        Assert.Contains("Missing", e.Message);
    }
}
