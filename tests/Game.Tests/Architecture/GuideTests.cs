/*
 * Checks the backticked names in docs/architecture.md against the repository through
 * GuideReferences, which takes a list of relative paths and a function that reads one of them. The
 * fact feeds it the real tree on disk and wants no stale names. The theory feeds it a small
 * in-memory tree and planted sentences, to prove that stale names are reported and good ones are
 * not.
 */
namespace Gemfall.Game.Tests.Architecture;

/// <summary>
/// The newcomer's guide is code: every path, type and member that docs/architecture.md names in
/// backticks is there, so the map cannot drift from the house without a failing test.
/// </summary>
public sealed class GuideTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds Gemfall.slnx; Parent is null
    /// above the drive's root, which ends the loop and leads to the throw.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gemfall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Gemfall.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Paths get forward slashes so they compare alike on every system. Whole segments are tested,
    /// so src/bin/a.cs is dropped but src/binary/a.cs stays.
    /// </summary>
    static List<string> RepositoryFiles(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(p => p is "bin" or "obj" or ".git" or "artifacts" or "BenchmarkDotNet.Artifacts"))
            .ToList();

    [Fact]
    public void Every_name_the_guide_gives_is_in_the_code()
    {
        var root = RepositoryRoot();
        var guide = File.ReadAllText(Path.Combine(root, "docs", "architecture.md"));
        var references = new GuideReferences(RepositoryFiles(root), f => File.ReadAllText(Path.Combine(root, f)));

        var stale = references.Stale(guide);

        // A guide with nothing to check would also give an empty stale list, so one known name
        // must be present.
        Assert.Contains("`MoveFinder`", guide); // the guide is read where the test thinks
        Assert.True(stale.Count == 0, "docs/architecture.md names what is not there:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// Each row pairs a guide text with the beginnings of its expected complaints, in order.
    /// Main.Hint and Main.Refill both pass though they sit in different partial files.
    /// </summary>
    public static TheoryData<string, string[]> Plants => new()
    {
        { "`board/Main.cs` and `Main.Refill` and `Main.Hint`", [] },
        { "`board/Gone.cs` moved away", ["`board/Gone.cs`: no such file or folder"] },
        { "`Window/FramePacer.cs` of the window backend, `Hosting/` of the program", [] },
        { "`Main.Vanished` and `board/Main.Forgotten`", ["`Main.Vanished`: Main has no member Vanished", "`board/Main.Forgotten`: src/Game/board/Main.cs has no Forgotten"] },
        { "`NoSuchType.Member` sends `\"lb_weekly\"` with `--seed` to `/v2/rpc`; `Hint` and `Forgotten`", ["`NoSuchType.Member`: no source declares this type", "`Forgotten`: nothing in the code is called this"] },
        { "`heart.dat` and `lost.dat`", ["`lost.dat`: no such file"] },
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_stale_path_type_or_member_is_named(string guide, string[] expected)
    {
        var files = new Dictionary<string, string>
        {
            ["src/Game/board/Main.cs"] = "public partial class Main { void Hint() { } }",
            ["src/Game/board/Main.Refill.cs"] = "public partial class Main { void Refill() { } }",
            ["src/Game/economy/TKHeartManager.cs"] = "class TKHeartManager { const string File = \"heart.dat\"; }",
            ["src/Engine.Raylib/Window/FramePacer.cs"] = "class FramePacer { }",
            ["src/Desktop/Hosting/EmbeddedServer.cs"] = "class EmbeddedServer { }",
        };
        var stale = new GuideReferences(files.Keys, f => files[f]).Stale(guide);

        // The counts are compared first, so the loop cannot index past the end of stale.
        Assert.Equal(expected.Length, stale.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], stale[i]);
    }
}
