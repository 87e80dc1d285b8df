using System.Globalization;
using StackExchange.Redis;

namespace Cubefall.Services.Ranking;

/// <summary>
/// The shared store for operators with many players: any number of stateless server instances use one
/// Redis. Per level there is a hash of device → "time\ncity\nprovince" and sorted sets of device by time
/// for the country, each city and each province; ZCOUNT over a sorted set is O(log n). Every key of a
/// level carries the hash tag {sN}, so a level lives in one Redis Cluster slot and the save script may
/// touch all its keys at once.
/// </summary>
public sealed class RedisRankingStore : IRankingStore
{
    // KEYS: best hash, country set, new city set, new province set, old city set, old province set.
    // ARGV: device, value expected now ('' when none), new time, new value, then 0/1 flags for the
    // four region sets. Refuses (-1) when another instance changed the record since it was read.
    private const string SaveScript = """
        local current = redis.call('HGET', KEYS[1], ARGV[1])
        if current == false then current = '' end
        if current ~= ARGV[2] then return -1 end
        if ARGV[7] == '1' then redis.call('ZREM', KEYS[5], ARGV[1]) end
        if ARGV[8] == '1' then redis.call('ZREM', KEYS[6], ARGV[1]) end
        local t = tonumber(ARGV[3])
        redis.call('ZADD', KEYS[2], t, ARGV[1])
        if ARGV[5] == '1' then redis.call('ZADD', KEYS[3], t, ARGV[1]) end
        if ARGV[6] == '1' then redis.call('ZADD', KEYS[4], t, ARGV[1]) end
        redis.call('HSET', KEYS[1], ARGV[1], ARGV[4])
        return t
        """;

    private const int MaxAttempts = 16;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly string _endpoint;

    private RedisRankingStore(ConnectionMultiplexer redis, string endpoint, string prefix)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _endpoint = endpoint;
        _prefix = prefix;
    }

    public string Description => "redis:" + _endpoint + " (keys " + _prefix + ":*)";

    /// <param name="endpoint">HOST:PORT of the Redis server.</param>
    /// <param name="prefix">The first part of every key, so several deployments can share one Redis.</param>
    public static async Task<RedisRankingStore> ConnectAsync(string endpoint, string prefix = "cubefall")
    {
        var options = ConfigurationOptions.Parse(endpoint);
        options.AbortOnConnectFail = true;
        options.ConnectTimeout = 5000;
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        return new RedisRankingStore(redis, endpoint, prefix);
    }

    public async Task<int> SaveAsync(BestTimeSave save, CancellationToken cancellationToken = default)
    {
        var best = BestKey(save.Stage);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var current = await _db.HashGetAsync(best, save.Device).ConfigureAwait(false);
            var expected = current.IsNull ? string.Empty : current.ToString();
            var time = save.Time;
            var oldCity = string.Empty;
            var oldProvince = string.Empty;
            if (expected.Length > 0)
            {
                var parts = expected.Split('\n');
                time = Math.Min(time, int.Parse(parts[0], CultureInfo.InvariantCulture));
                oldCity = parts[1];
                oldProvince = parts[2];
            }
            var value = time.ToString(CultureInfo.InvariantCulture) + "\n" + save.City + "\n" + save.Province;
            RedisKey[] keys =
            [
                best, CountryKey(save.Stage),
                CityKey(save.Stage, save.City), ProvinceKey(save.Stage, save.Province),
                CityKey(save.Stage, oldCity), ProvinceKey(save.Stage, oldProvince),
            ];
            RedisValue[] args =
            [
                save.Device, expected, time, value,
                Flag(save.City), Flag(save.Province), Flag(oldCity), Flag(oldProvince),
            ];
            var answer = (long)await _db.ScriptEvaluateAsync(SaveScript, keys, args).ConfigureAwait(false);
            if (answer >= 0)
            {
                return (int)answer;
            }
            cancellationToken.ThrowIfCancellationRequested();
        }
        throw new InvalidOperationException("redis store: the record kept changing under the save");
    }

    public async Task<long> RankAsync(RankScope scope, string region, int stage, int time, string device, CancellationToken cancellationToken = default)
    {
        var key = scope switch
        {
            RankScope.Country => CountryKey(stage),
            RankScope.City => CityKey(stage, region),
            _ => ProvinceKey(stage, region),
        };
        // Two reads sent together rather than a script: in the benchmark a script ran at about half the
        // rate of a bare ZCOUNT, the pair at nearly the same. They are not one atomic step, which matters
        // only while the asker's own save lands between them; the game asks with its own best time,
        // which the stored one never undercuts, so its answer is the same either way.
        var better = _db.SortedSetLengthAsync(key, double.NegativeInfinity, time, Exclude.Stop);
        var own = _db.SortedSetScoreAsync(key, device);
        var count = await better.ConfigureAwait(false);
        var ownTime = await own.ConfigureAwait(false);
        // The asking device is not its own rival.
        if (ownTime is { } t && t < time)
        {
            count--;
        }
        return count + 1;
    }

    /// <summary>Sums the country sets of every level; a SCAN over the keys, so for checks and tools only.</summary>
    public async Task<long> CountAsync(CancellationToken cancellationToken = default)
    {
        long total = 0;
        foreach (var server in _redis.GetServers())
        {
            if (server.IsReplica)
            {
                continue;
            }
            await foreach (var key in server.KeysAsync(pattern: _prefix + ":{s*}:all").ConfigureAwait(false))
            {
                total += await _db.SortedSetLengthAsync(key).ConfigureAwait(false);
            }
        }
        return total;
    }

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync().ConfigureAwait(false);

    private static RedisValue Flag(string name) => name.Length > 0 ? "1" : "0";

    private string Tag(int stage) => _prefix + ":{s" + stage.ToString(CultureInfo.InvariantCulture) + "}:";

    private RedisKey BestKey(int stage) => Tag(stage) + "best";

    private RedisKey CountryKey(int stage) => Tag(stage) + "all";

    // An empty name gets a key that is never written (its flag is 0), only so the script's key list is fixed.
    private RedisKey CityKey(int stage, string city) => Tag(stage) + "c:" + city;

    private RedisKey ProvinceKey(int stage, string province) => Tag(stage) + "p:" + province;
}
