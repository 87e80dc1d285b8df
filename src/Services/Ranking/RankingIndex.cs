namespace Cubefall.Services.Ranking;

/// <summary>
/// The ranking rules over best times held in memory, exact and O(log n) per query: one best time per
/// device and level, a save keeps the smaller time and the region of the latest save, and the rank of a
/// time is 1 + the number of other devices in the region with a strictly smaller time on that level.
/// The SQLite store rebuilds one at start from its rows; the memory store is nothing else.
/// Each level has its own lock, so levels never wait for each other.
/// </summary>
public sealed class RankingIndex
{
    private readonly StageIndex?[] _stages = new StageIndex?[RankingLimits.MaxStage + 1];
    private long _count;

    /// <summary>Stored best times over all levels.</summary>
    public long Count => Interlocked.Read(ref _count);

    /// <summary>Applies a save and answers the best time now kept for the device.</summary>
    public int Apply(int stage, string device, int time, string city, string province)
    {
        var s = Stage(stage);
        lock (s)
        {
            if (s.Best.TryGetValue(device, out var old))
            {
                Take(s, old);
                time = Math.Min(time, old.Time);
            }
            else
            {
                Interlocked.Increment(ref _count);
            }
            var record = new BestRecord(time, StageIndex.Region(s.Cities, city), StageIndex.Region(s.Provinces, province));
            s.Best[device] = record;
            Put(s, record);
            return time;
        }
    }

    public long Rank(RankScope scope, string region, int stage, int time, string device)
    {
        var s = _stages[stage];
        if (s is null)
        {
            return 1;
        }
        lock (s)
        {
            OrderStatisticTree? times;
            switch (scope)
            {
                case RankScope.Country:
                    times = s.Country;
                    break;
                case RankScope.City:
                    times = s.Cities.TryGetValue(region, out var c) ? c.Times : null;
                    break;
                default:
                    times = s.Provinces.TryGetValue(region, out var p) ? p.Times : null;
                    break;
            }
            if (times is null)
            {
                return 1;
            }
            long better = times.CountLess(time);
            // The asking device is not its own rival: its own smaller time in this region does not count.
            if (s.Best.TryGetValue(device, out var own) && own.Time < time && InRegion(own, scope, region))
            {
                better--;
            }
            return better + 1;
        }
    }

    /// <summary>The device's record on a level, for tests and the stores' checks.</summary>
    public BestRecord? Find(int stage, string device)
    {
        var s = _stages[stage];
        if (s is null)
        {
            return null;
        }
        lock (s)
        {
            return s.Best.TryGetValue(device, out var r) ? r : null;
        }
    }

    private static bool InRegion(BestRecord record, RankScope scope, string region) => scope switch
    {
        RankScope.Country => true,
        RankScope.City => record.City is not null && record.City.Name == region,
        _ => record.Province is not null && record.Province.Name == region,
    };

    private static void Take(StageIndex s, BestRecord r)
    {
        s.Country.Remove(r.Time);
        r.City?.Times.Remove(r.Time);
        r.Province?.Times.Remove(r.Time);
    }

    private static void Put(StageIndex s, BestRecord r)
    {
        s.Country.Add(r.Time);
        r.City?.Times.Add(r.Time);
        r.Province?.Times.Add(r.Time);
    }

    private StageIndex Stage(int stage)
    {
        var s = Volatile.Read(ref _stages[stage]);
        if (s is not null)
        {
            return s;
        }
        var made = new StageIndex();
        return Interlocked.CompareExchange(ref _stages[stage], made, null) ?? made;
    }
}
