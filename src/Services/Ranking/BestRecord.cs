namespace Cubefall.Services.Ranking;

/// <summary>
/// One device's best time on one level and the region of its latest save. The regions point at the
/// region's times, so moving a record never looks a name up; null stands for an empty name.
/// </summary>
public readonly record struct BestRecord(int Time, RegionTimes? City, RegionTimes? Province);
