namespace Cubefall.Services.Ranking;

/// <summary>Every best time of one level: by device, and counted per region and over the country.</summary>
public sealed class StageIndex
{
    public Dictionary<string, BestRecord> Best { get; } = new(StringComparer.Ordinal);

    public OrderStatisticTree Country { get; } = new();

    public Dictionary<string, RegionTimes> Cities { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, RegionTimes> Provinces { get; } = new(StringComparer.Ordinal);

    public static RegionTimes? Region(Dictionary<string, RegionTimes> regions, string name)
    {
        if (name.Length == 0)
        {
            return null;
        }
        if (!regions.TryGetValue(name, out var region))
        {
            region = new RegionTimes(name);
            regions.Add(name, region);
        }
        return region;
    }
}
