using System.Text.RegularExpressions;

namespace Gemfall.Server.Tests;

/// <summary>
/// The server is one project, so the compiler does not hold its layers: Api may use Core and Storage, Core only
/// Storage, Storage neither. A name from a layer above can only come in through its namespace, and that is looked for.
/// </summary>
public class LayerTests
{
    [Theory]
    [InlineData("Core", new[] { "Api", "Social" })]
    [InlineData("Storage", new[] { "Api", "Core", "Social" })]
    public void A_layer_does_not_reach_the_layers_above_it(string folder, string[] above)
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Server", folder);
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories);
        // "using Gemfall.Server.Api;", "Gemfall.Server.Api.WireJson" or, from inside Gemfall.Server, "Api.WireJson".
        var reach = new Regex($@"\b(?:Gemfall\.Server\.)?(?:{string.Join('|', above)})\.[A-Z]|using\s+Gemfall\.Server\.(?:{string.Join('|', above)})\s*;");

        var found = files.SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(l => !l.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && reach.IsMatch(l.line))
            .Select(l => $"{Path.GetRelativePath(root, l.f)}:{l.i + 1}: {l.line.Trim()}")
            .ToList();

        Assert.NotEmpty(files);
        Assert.True(found.Count == 0, $"{folder} reaches above itself:\n" + string.Join('\n', found));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gemfall.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Gemfall.slnx above " + AppContext.BaseDirectory);
    }
}
