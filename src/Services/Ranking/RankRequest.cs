namespace Cubefall.Services.Ranking;

/// <summary>A validated rank query; <see cref="Region"/> is decoded, and empty for the country.</summary>
public readonly record struct RankRequest(RankScope Scope, string Region, int Stage, int Time, string Device);
