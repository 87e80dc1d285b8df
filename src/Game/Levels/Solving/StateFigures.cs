namespace Cubefall.Game.Levels.Solving;

/// <summary>What the search knows about the game tree below one state; counts stop at the cap.</summary>
internal readonly record struct StateFigures(long Solutions, long DeadEnds, long Branches, double WinChance);
