/*
 * Compares two sets of names taken from plain text: the types written in backticks in the
 * architecture guide, and the types declared in the C# files under src, tests and bench. The test
 * fails with a sorted list of the guide's names that have no declaration. Only the type is looked
 * up, so the member in `Type.Member` is not checked.
 */
using System.Text.RegularExpressions;

namespace Deeplight.Game.Tests.Docs;

/// <summary>The architecture guide names only types that exist, so a rename cannot leave it behind.</summary>
public partial class ArchitectureGuideTests
{
    // `Type`, `Type.Member` or `Type.Member()`; a lone `Method()` names no type.
    [GeneratedRegex(@"`(?<type>[A-Z][A-Za-z0-9]*)(?<members>(\.[A-Z][A-Za-z0-9]*)*)(?<call>\(\))?`")]
    private static partial Regex NamedType();

    /// <summary>
    /// A record struct is found through its second word, because the name has to start with a
    /// capital letter.
    /// </summary>
    [GeneratedRegex(@"\b(class|struct|interface|enum|record)\s+(?<name>[A-Z][A-Za-z0-9]*)")]
    private static partial Regex Declaration();

    [Fact]
    public void EveryTypeTheGuideNamesIsDeclaredInTheCode()
    {
        var root = RepositoryRoot();
        var guide = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        var named = NamedType().Matches(guide)
            .Where(m => m.Groups["members"].Length > 0 || !m.Groups["call"].Success)
            .Select(m => m.Groups["type"].Value)
            .ToHashSet();
        // The obj folders hold files generated by the build, which are not part of the source.
        var declared = new[] { "src", "tests", "bench" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(path => Declaration().Matches(File.ReadAllText(path)).Select(m => m.Groups["name"].Value))
            .ToHashSet();

        // Without this, a guide in which the pattern finds nothing would pass.
        Assert.NotEmpty(named);
        Assert.Empty(named.Where(name => !declared.Contains(name)).Order());
    }

    /// <summary>
    /// Climbs from the folder the test runs in to the nearest one holding the solution file. At the
    /// drive's root Parent is null and the loop ends in the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Deeplight.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Deeplight.sln was not found above the test's folder.");
    }
}
