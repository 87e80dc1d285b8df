using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>A level made from its plan line: the layout, its file text and the solver's proof.</summary>
internal sealed record BuiltLevel(int Level, LevelLayout Layout, string FileText, SolveResult Solution, int Attempt);
