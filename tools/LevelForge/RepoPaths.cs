namespace Cubefall.LevelForge;

/// <summary>Where the levels, the plan and the docs live, found from the repository root.</summary>
internal static class RepoPaths
{
    /// <summary>The nearest folder at or above <paramref name="from"/> (default: the working directory, then the tool's own folder) that holds Cubefall.slnx.</summary>
    public static string? FindRoot(string? from = null)
    {
        foreach (var startDir in from is null ? new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory } : [from])
        {
            for (var dir = new DirectoryInfo(startDir); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Cubefall.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }

    public static string LevelDirectory(string root) => Path.Combine(root, "content", "Resources", "Prefab");

    public static string PlanFile(string root) => Path.Combine(root, "content", "levels", "plan.txt");

    public static string SolutionsFile(string root) => Path.Combine(root, "content", "levels", "solutions.txt");

    public static string LevelFileName(int level) => $"Game{level}.json";

    public static string LevelName(int level) => $"Game{level}";
}
