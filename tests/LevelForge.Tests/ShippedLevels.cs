/*
 * Finds the repository from the test binaries' folder and hands out level numbers, paths, layouts
 * and stored solutions. The root and the parsed solutions are lazy and shared by the tests, and
 * the solutions need the root first. Layout, by contrast, reads and parses its file again on each
 * call.
 */
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

/// <summary>The level files, plan and stored winning sequences as committed, read once for all tests.</summary>
internal static class ShippedLevels
{
    public const int Count = 130;

    private static readonly Lazy<string> Root = new(() => RepoPaths.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run inside the repository"));

    /// <summary>
    /// A Lazy built from a factory keeps its exception, so one unreadable solutions file fails each
    /// test that asks for a solution.
    /// </summary>
    private static readonly Lazy<Dictionary<int, List<Direction>>> StoredSolutions = new(() =>
    {
        var text = File.ReadAllText(RepoPaths.SolutionsFile(Root.Value));
        if (!PlanBuilder.TryParseSolutions(text, out var solutions, out var error))
        {
            throw new InvalidDataException(error);
        }

        return solutions;
    });

    public static string RepositoryRoot => Root.Value;

    public static IEnumerable<int> Numbers => Enumerable.Range(1, Count);

    public static TheoryData<int> All()
    {
        var data = new TheoryData<int>();
        foreach (var n in Numbers)
        {
            data.Add(n);
        }

        return data;
    }

    public static string PathOf(int level) => Path.Combine(RepoPaths.LevelDirectory(Root.Value), RepoPaths.LevelFileName(level));

    public static LevelLayout Layout(int level)
    {
        // The second step runs only if the first succeeds, so error describes whichever step
        // failed.
        if (!LevelFile.TryRead(PathOf(level), out var document, out var error) || !LevelLayout.TryFromDocument(document!, out var layout, out error))
        {
            throw new InvalidDataException(error);
        }

        return layout!;
    }

    public static IReadOnlyList<Direction> Solution(int level) => StoredSolutions.Value[level];
}
