/*
 * Compares the controls table in README.md, row by row and in order, with the markdown generated
 * from the desktop bindings, so a changed binding fails until the README is updated.
 */
using Rotfall.Platform.Input;

namespace Rotfall.Tests.Docs;

/// <summary>The README is what players read first; its controls must be the ones the game binds.</summary>
public class ReadmeTests
{
    [Fact]
    public void The_controls_table_matches_the_desktop_bindings()
    {
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        // Carriage returns are trimmed so the platform's line endings cannot cause a mismatch.
        var expected = Rotfall.Game.Content.Input.DesktopBindings.ToMarkdown().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.TrimEnd('\r')).ToArray();
        // The table is found by its exact header row and runs to the first line not starting with
        // a pipe.
        var start = Array.FindIndex(readme, l => l == expected[0]);
        Assert.True(start >= 0, "README.md has no controls table");
        var shown = readme.Skip(start).TakeWhile(l => l.StartsWith('|')).ToArray();
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds Rotfall.sln.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rotfall.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Rotfall.sln not found above the test folder.");
    }
}
