/*
 * Carries one level's figures from LevelReport.Row to the table and the plot, with Box joining the
 * sizes as in "5x3x4".
 */
namespace Cubefall.LevelForge;

/// <summary>One level's line of the report.</summary>
internal sealed record ReportRow(
    int Level,
    int CountX,
    int CountY,
    int CountZ,
    int Whites,
    int Reds,
    int MinY,
    int MaxY,
    int Stacks,
    int IdleReds,
    SolveResult Solution)
{
    public string Box => $"{CountX}x{CountY}x{CountZ}";
}
