/*
 * Runs the whole comparison from top to bottom and prints a verdict against fixed goals. It fills
 * a SQLite file, starts the server on it and loads it over HTTP; then, unless Redis is skipped, it
 * fills Redis with the same records and measures raw ZCOUNT, the store called directly, and the
 * server on that store. Every measured run lands in results, where the goals section finds it
 * again by name and client count. The finally block stops a Redis started here and removes the
 * temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Cubefall.Services.Bench;
using Cubefall.Services.Ranking;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

// Fills 10^6 best times over 130 levels, 300 cities and 30 provinces, then drives the services with
// rank queries and saves (9:1) from concurrent loopback clients; beside it, raw Redis ZCOUNT on the
// same data with as many clients. Prints throughput, p50/p99 and the server's memory.
var times = Option("--times", 1_000_000);
// The counts must differ from each other: the goals section looks runs up with Single, which
// throws when two match.
var clientCounts = OptionText("--clients", "16,32,64").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
var seconds = Option("--seconds", 10);
// An empty endpoint means that a redis-server is started here for the run.
var redisEndpoint = OptionText("--redis", "");
var skipRedis = args.Contains("--no-redis");
var warmup = TimeSpan.FromSeconds(2);
var measure = TimeSpan.FromSeconds(seconds);
var data = new BenchData(times);
var results = new List<LoadResult>();
var folder = Directory.CreateTempSubdirectory("cubefall-services-bench-").FullName;
Process? ownRedis = null;

try
{
    // The load generator and the server share the machine with whatever else runs: say how busy it was.
    Console.WriteLine($"{Environment.ProcessorCount} cores, load average at start: {File.ReadAllText("/proc/loadavg").Trim()}");
    Console.WriteLine($"filling {data.Times:N0} best times into SQLite ...");
    var database = Path.Combine(folder, "ranking.db");
    var fill = Stopwatch.StartNew();
    // Opened and closed before the fill, because FillSqlite only inserts and needs the best_times
    // table to exist.
    await (SqliteRankingStore.Open(database, NullLogger.Instance)).DisposeAsync(); // the store's own schema
    FillSqlite(database, data);
    Console.WriteLine($"  filled in {fill.Elapsed.TotalSeconds:0.0} s, file {new FileInfo(database).Length / 1048576.0:0} MiB");

    // Started after the fill, so the start time includes loading all the records.
    var (server, started) = await ServerProcess.StartAsync("--store", "sqlite:" + database);
    // Declared outside the server's scope because the closing summary prints them after the
    // process is gone, when its memory can no longer be read.
    double sqliteRss, sqlitePeak;
    // The server is stopped at the end of this block, so it does not compete with the Redis runs
    // for the machine.
    await using (server)
    {
        var (rss0, _) = server.Memory();
        Console.WriteLine($"  server up in {started.TotalSeconds:0.0} s (index rebuilt from the file), resident {rss0:0} MiB");
        // One untimed run first, so the first measured run does not pay for the JIT's tiering.
        await HttpLoad.RunAsync("warm-up", server.BaseAddress, data, clientCounts.Max(), TimeSpan.Zero, TimeSpan.FromSeconds(3));
        foreach (var clients in clientCounts)
        {
            var r = await HttpLoad.RunAsync("server, SQLite store", server.BaseAddress, data, clients, warmup, measure);
            Console.WriteLine(r.Line());
            results.Add(r);
        }
        (sqliteRss, sqlitePeak) = server.Memory();
        Console.WriteLine($"  server memory with {times:N0} times: resident {sqliteRss:0} MiB, peak {sqlitePeak:0} MiB");
    }

    if (!skipRedis)
    {
        if (redisEndpoint.Length == 0)
        {
            (ownRedis, redisEndpoint) = await StartRedisAsync();
        }
        Console.WriteLine($"filling the same times into Redis at {redisEndpoint} ...");
        await using var redis = await ConnectionMultiplexer.ConnectAsync(redisEndpoint);
        var db = redis.GetDatabase();
        // The process id keeps the keys of separate runs apart when they use the same Redis.
        var prefix = "bench" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        fill.Restart();
        await RedisBench.FillAsync(db, prefix, data);
        Console.WriteLine($"  filled in {fill.Elapsed.TotalSeconds:0.0} s");
        // An untimed run whose result is dropped, as with the server above.
        await RedisBench.ZCountAsync(db, prefix, clientCounts.Max(), TimeSpan.Zero, TimeSpan.FromSeconds(3));
        foreach (var clients in clientCounts)
        {
            var raw = await RedisBench.ZCountAsync(db, prefix, clients, warmup, measure);
            Console.WriteLine(raw.Line());
            results.Add(raw);
        }
        // Calling the store directly shows its cost without HTTP, between the raw count and the
        // full server.
        await using (var store = await RedisRankingStore.ConnectAsync(redisEndpoint, prefix))
        {
            foreach (var clients in clientCounts)
            {
                var direct = await RedisBench.StoreRanksAsync(store, clients, warmup, measure);
                Console.WriteLine(direct.Line());
                results.Add(direct);
            }
        }
        // The prefix must be the one used for the fill, or the server would not find these
        // records. This is the only Redis stage whose load includes saves, and it comes after the
        // read-only ones.
        var (redisServer, _) = await ServerProcess.StartAsync("--store", "redis:" + redisEndpoint, "--redis-prefix", prefix);
        await using (redisServer)
        {
            await HttpLoad.RunAsync("warm-up", redisServer.BaseAddress, data, clientCounts.Max(), TimeSpan.Zero, TimeSpan.FromSeconds(3));
            foreach (var clients in clientCounts)
            {
                var r = await HttpLoad.RunAsync("server, Redis store", redisServer.BaseAddress, data, clients, warmup, measure);
                Console.WriteLine(r.Line());
                results.Add(r);
            }
        }
    }

    Console.WriteLine();
    Console.WriteLine("goals");
    foreach (var clients in clientCounts)
    {
        // The name must stay equal to the label passed to RunAsync above, or Single throws.
        var sqlite = results.Single(r => r.Name == "server, SQLite store" && r.Clients == clients);
        // Both limits must hold: a p99 of 1.5 ms at 19,000 requests per second is still a miss.
        var ok = sqlite.Ranks.Percentile(0.99) <= 2.0 && sqlite.Throughput >= 20_000;
        Console.WriteLine($"  {clients,3} clients: SQLite rank p99 {sqlite.Ranks.Percentile(0.99):0.000} ms at {sqlite.Throughput:0} req/s (goal p99 <= 2 ms at >= 20000 req/s): {(ok ? "met" : "missed")}");
        // Null when Redis was skipped, which leaves out the comparison.
        var raw = results.SingleOrDefault(r => r.Name == "raw Redis ZCOUNT" && r.Clients == clients);
        if (raw is not null)
        {
            var viaRedis = results.Single(r => r.Name == "server, Redis store" && r.Clients == clients);
            // A ratio of request rates: 30,000 through the server against 60,000 raw prints 0.50x.
            // The server's rate includes its saves.
            Console.WriteLine($"               server/raw ZCOUNT: SQLite store {sqlite.Throughput / raw.Throughput:0.00}x, Redis store {viaRedis.Throughput / raw.Throughput:0.00}x (goal >= 0.5x)");
        }
    }
    Console.WriteLine($"  server memory with {times:N0} times (SQLite store, after the runs): resident {sqliteRss:0} MiB, peak {sqlitePeak:0} MiB");
    Console.WriteLine($"  load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
}
finally
{
    // Only a Redis started here is killed; one named with --redis keeps running.
    if (ownRedis is not null && !ownRedis.HasExited)
    {
        ownRedis.Kill();
    }
    Directory.Delete(folder, recursive: true);
}
// A missed goal is only printed and does not change the exit code.
return 0;

// The fallback goes through text and back, so both cases share one parser; a value that is not a
// whole number throws.
int Option(string name, int fallback) => int.Parse(OptionText(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

string OptionText(string name, string fallback)
{
    // The first occurrence wins, and the next argument is taken as its value whatever it looks
    // like. A name in last place has no value and gives the fallback.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

static void FillSqlite(string path, BenchData data)
{
    using var connection = new SqliteConnection("Data Source=" + path);
    connection.Open();
    // One transaction covers all rows; without it SQLite would commit each insert separately,
    // which is far slower. Nothing is kept if an insert throws before the commit.
    using var transaction = connection.BeginTransaction();
    using var insert = connection.CreateCommand();
    insert.Transaction = transaction;
    insert.CommandText = "INSERT INTO best_times (stage, device, utime, city, province) VALUES ($s, $d, $t, $c, $p);";
    // The parameters are created once and only their values change per row, so the same command is
    // reused for all records.
    var s = insert.Parameters.Add("$s", SqliteType.Integer);
    var d = insert.Parameters.Add("$d", SqliteType.Text);
    var t = insert.Parameters.Add("$t", SqliteType.Integer);
    var c = insert.Parameters.Add("$c", SqliteType.Text);
    var p = insert.Parameters.Add("$p", SqliteType.Text);
    foreach (var (stage, device, time, city) in data.Records())
    {
        s.Value = stage;
        d.Value = device;
        t.Value = time;
        c.Value = BenchData.City(city);
        p.Value = BenchData.Province(city);
        insert.ExecuteNonQuery();
    }
    transaction.Commit();
}

static async Task<(Process, string)> StartRedisAsync()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    // Port 0 lets the system choose a free port. The listener is stopped before redis-server
    // starts so that the port can be bound again.
    var port = ((IPEndPoint)listener.LocalEndpoint).Port;
    listener.Stop();
    var start = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
    foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
    {
        start.ArgumentList.Add(a);
    }
    var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
    // The output is read and thrown away, because a redirected pipe that nobody drains can fill up
    // and block the child.
    process.OutputDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    // Up to 100 attempts with 50 ms after each refusal, so roughly five seconds. An accepted TCP
    // connection counts as ready.
    for (var i = 0; i < 100; i++)
    {
        try
        {
            using var probe = new TcpClient();
            await probe.ConnectAsync(IPAddress.Loopback, port);
            return (process, "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        }
        catch (SocketException)
        {
            await Task.Delay(50);
        }
    }
    throw new InvalidOperationException("redis-server did not answer");
}
