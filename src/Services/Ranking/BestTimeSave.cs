namespace Cubefall.Services.Ranking;

/// <summary>A validated save: a device's time on a level and the region it was played in (names may be empty).</summary>
public readonly record struct BestTimeSave(int Stage, string Device, int Time, string City, string Province);
