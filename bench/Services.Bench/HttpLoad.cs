/*
 * Drives a running ranking server with concurrent clients and returns their merged latencies.
 * RunAsync first builds two pools of request addresses, so that string work stays out of the timed
 * loop, then starts one task per client that sends its next request only after the last one was
 * answered. Each task keeps its own random source and recorders, and adds them to the shared
 * totals under a lock when the time is up.
 */
using System.Diagnostics;
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Bench;

/// <summary>
/// Closed-loop clients over loopback HTTP, each with its own connection: 9 rank queries to 1 save, the
/// queries spread over the city, province and country lists, written as the game writes them.
/// </summary>
public static class HttpLoad
{
    public static async Task<LoadResult> RunAsync(string name, string baseAddress, BenchData data, int clients, TimeSpan warmup, TimeSpan measure)
    {
        // The fixed seed gives the same addresses in each run with the same data and base address.
        var random = new Random(7);
        var ranks = new Uri[8192];
        for (var i = 0; i < ranks.Length; i++)
        {
            var stage = random.Next(1, BenchData.Levels + 1);
            var city = random.Next(BenchData.CityCount);
            var time = random.Next(1, BenchData.MaxTime);
            // The range runs 1000 past the filled devices, so some askers have no stored time.
            // With 1,000,000 times it is 7692 + 1000, giving device-0 to device-8691.
            var key = BenchData.Device(random.Next(data.DevicesPerLevel + 1000));
            var tail = "&key=" + key + "&stage=" + stage + "&utime=" + time;
            ranks[i] = new Uri(baseAddress + (random.Next(3) switch
            {
                0 => "/vrel/city.php?plat_id=1&chnl_id=1&city=" + Uri.EscapeDataString(UnicodeEscapes.Encode(BenchData.City(city))),
                1 => "/vrel/province.php?plat_id=1&chnl_id=1&province=" + Uri.EscapeDataString(UnicodeEscapes.Encode(BenchData.Province(city))),
                _ => "/vrel/country.php?plat_id=1&chnl_id=1",
            }) + tail);
        }
        var saves = new Uri[8192];
        for (var i = 0; i < saves.Length; i++)
        {
            var city = random.Next(BenchData.CityCount);
            // Saves carry the plain name percent-escaped, while the rank queries above pass it
            // through UnicodeEscapes first.
            saves[i] = new Uri(baseAddress + "/vrel/save.php?plat_id=1&chnl_id=1&city=" + Uri.EscapeDataString(BenchData.City(city))
                + "&province=" + Uri.EscapeDataString(BenchData.Province(city)) + "&key=" + BenchData.Device(random.Next(data.DevicesPerLevel + 1000))
                + "&stage=" + random.Next(1, BenchData.Levels + 1) + "&utime=" + random.Next(1, BenchData.MaxTime));
        }

        // One connection per client is allowed, so requests do not queue for a connection inside
        // the load generator.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false };
        using var http = new HttpClient(handler);
        var stop = DateTime.UtcNow + warmup + measure;
        // Kept in Stopwatch ticks because it is compared with t0; the end time is compared with
        // the wall clock instead.
        var measureFrom = Stopwatch.GetTimestamp() + (long)(warmup.TotalSeconds * Stopwatch.Frequency);
        var rankTotals = new LatencyRecorder();
        var saveTotals = new LatencyRecorder();
        long errors = 0;
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var own = new Random(100 + c);
            var r = new LatencyRecorder();
            var s = new LatencyRecorder();
            long failed = 0;
            while (DateTime.UtcNow < stop)
            {
                var isSave = own.Next(10) == 0;
                var uri = isSave ? saves[own.Next(saves.Length)] : ranks[own.Next(ranks.Length)];
                var t0 = Stopwatch.GetTimestamp();
                using (var answer = await http.GetAsync(uri))
                {
                    await answer.Content.ReadAsByteArrayAsync();
                    if (!answer.IsSuccessStatusCode)
                    {
                        failed++;
                    }
                }
                var t1 = Stopwatch.GetTimestamp();
                // The start decides: a request begun in the warm-up is left out even if it ends
                // later, and one begun just before the stop still counts. Failures are counted in
                // both phases.
                if (t0 >= measureFrom)
                {
                    (isSave ? s : r).Add(t1 - t0);
                }
            }
            // This one lock guards both recorders and the error count.
            lock (rankTotals)
            {
                rankTotals.Merge(r);
                saveTotals.Merge(s);
                errors += failed;
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return new LoadResult(name, clients, measure.TotalSeconds, rankTotals, saveTotals, errors);
    }
}
