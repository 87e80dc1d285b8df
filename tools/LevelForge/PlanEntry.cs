namespace Cubefall.LevelForge;

/// <summary>One line of the level plan: the level number and how to make it.</summary>
public sealed record PlanEntry(int Level, GeneratorParameters Parameters, int LineNumber);
