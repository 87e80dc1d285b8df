namespace Cubefall.Services.Ranking;

/// <summary>The best times of one level in one city or province, with the region's name.</summary>
public sealed class RegionTimes(string name)
{
    public string Name { get; } = name;

    public OrderStatisticTree Times { get; } = new();
}
