/*
 * Fills Redis with the benchmark records and times two kinds of rank lookup on them. FillAsync
 * must run first with the same prefix, since the key names built by ZCountAsync have to match
 * those it writes. ZCountAsync and StoreRanksAsync differ only in the call they hand to
 * TimeCallsAsync, which runs the clients, drops the warm-up and merges the latencies.
 */
using System.Diagnostics;
using System.Globalization;
using Cubefall.Services.Ranking;
using StackExchange.Redis;

namespace Cubefall.Services.Bench;

/// <summary>The same data in Redis, in the Redis store's own key layout, and raw ZCOUNT over it.</summary>
public static class RedisBench
{
    public static async Task FillAsync(IDatabase db, string prefix, BenchData data)
    {
        // With fire-and-forget these tasks do not wait for Redis, so the list mainly counts the
        // commands sent since the last ping.
        var pending = new List<Task>(40_000);
        foreach (var (stage, device, time, city) in data.Records())
        {
            // The braces are a Redis hash tag, which puts all keys of one level in the same
            // cluster slot. Prefix bench42 and level 7 give bench42:{s7}: as the start of each
            // key.
            var tag = prefix + ":{s" + stage.ToString(CultureInfo.InvariantCulture) + "}:";
            var cityName = BenchData.City(city);
            var province = BenchData.Province(city);
            // The hash keeps the full record per device as time, city and province on separate
            // lines; the three sorted sets below hold the device with its time as score.
            pending.Add(db.HashSetAsync(tag + "best", device, time.ToString(CultureInfo.InvariantCulture) + "\n" + cityName + "\n" + province, flags: CommandFlags.FireAndForget));
            pending.Add(db.SortedSetAddAsync(tag + "all", device, time, flags: CommandFlags.FireAndForget));
            pending.Add(db.SortedSetAddAsync(tag + "c:" + cityName, device, time, flags: CommandFlags.FireAndForget));
            pending.Add(db.SortedSetAddAsync(tag + "p:" + province, device, time, flags: CommandFlags.FireAndForget));
            if (pending.Count >= 40_000)
            {
                // The ping is answered after the commands queued before it, so awaiting it limits
                // the backlog. At four commands per record this happens every 10,000 records.
                await db.PingAsync();
                pending.Clear();
            }
        }
        // Waits for the last, partly filled batch, so the data is complete when the method
        // returns.
        await db.PingAsync();
    }

    public static async Task<LoadResult> ZCountAsync(IDatabase db, string prefix, int clients, TimeSpan warmup, TimeSpan measure)
    {
        // Keys and times are prepared before the clock starts, which leaves little but the Redis
        // call in the timed part.
        var random = new Random(7);
        var keys = new RedisKey[8192];
        var times = new double[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var tag = prefix + ":{s" + random.Next(1, BenchData.Levels + 1).ToString(CultureInfo.InvariantCulture) + "}:";
            var city = random.Next(BenchData.CityCount);
            keys[i] = tag + (random.Next(3) switch { 0 => "c:" + BenchData.City(city), 1 => "p:" + BenchData.Province(city), _ => "all" });
            times[i] = random.Next(1, BenchData.MaxTime);
        }
        return await TimeCallsAsync("raw Redis ZCOUNT", clients, warmup, measure, own =>
        {
            var i = own.Next(keys.Length);
            // Counts the strictly faster times: the upper end is excluded, so with a time of 100 a
            // score of 99 counts and a score of 100 does not.
            return db.SortedSetLengthAsync(keys[i], double.NegativeInfinity, times[i], Exclude.Stop);
        });
    }

    /// <summary>The Redis store's own rank query (one Lua script: ZCOUNT and the asker's ZSCORE), without HTTP.</summary>
    public static Task<LoadResult> StoreRanksAsync(RedisRankingStore store, int clients, TimeSpan warmup, TimeSpan measure) =>
        TimeCallsAsync("Redis store, no HTTP", clients, warmup, measure, own =>
        {
            var city = own.Next(BenchData.CityCount);
            // The cast relies on the scopes having the values 0 to 2.
            var scope = (RankScope)own.Next(3);
            var region = scope == RankScope.City ? BenchData.City(city) : scope == RankScope.Province ? BenchData.Province(city) : "";
            // With the default million times each level has at least 7692 devices, so these 5000
            // all have a stored time there.
            return store.RankAsync(scope, region, own.Next(1, BenchData.Levels + 1), own.Next(1, BenchData.MaxTime), BenchData.Device(own.Next(5000)));
        });

    /// <summary>Clients calling as fast as they can for warm-up plus measure; latencies of the calls started after the warm-up.</summary>
    private static async Task<LoadResult> TimeCallsAsync(string label, int clients, TimeSpan warmup, TimeSpan measure, Func<Random, Task> call)
    {
        var stop = DateTime.UtcNow + warmup + measure;
        var measureFrom = Stopwatch.GetTimestamp() + (long)(warmup.TotalSeconds * Stopwatch.Frequency);
        var totals = new LatencyRecorder();
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var own = new Random(100 + c);
            var r = new LatencyRecorder();
            while (DateTime.UtcNow < stop)
            {
                var t0 = Stopwatch.GetTimestamp();
                // The next call waits for this one, so there are never more calls in flight than
                // clients.
                await call(own);
                var t1 = Stopwatch.GetTimestamp();
                if (t0 >= measureFrom)
                {
                    r.Add(t1 - t0);
                }
            }
            lock (totals)
            {
                totals.Merge(r);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // There are no saves here, and the error count is fixed at zero because a failing call
        // throws out of WhenAll instead of being counted.
        return new LoadResult(label, clients, measure.TotalSeconds, totals, new LatencyRecorder(), 0);
    }
}
