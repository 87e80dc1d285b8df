namespace Cubefall.LevelForge;

/// <summary>One line of the level plan: the level number and how to make it.</summary>
internal sealed record PlanEntry(int Level, GeneratorParameters Parameters, int LineNumber);
