/*
 * Checks ranks by saving and querying over HTTP against the memory, SQLite and Redis stores. A
 * rank is 1 plus the number of other devices in the asked region whose kept time is strictly
 * smaller; a device keeps its best time but belongs to the region of its latest save. The table
 * states these rules case by case, the many-device test compares random saves with a dictionary
 * that applies the same rules, and the last test reopens a SQLite file. xUnit creates a new
 * instance for each case, so each works in its own folder.
 */
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

/// <summary>The ranking rules through the real HTTP stack, one table for every store.</summary>
public sealed class RankRulesTests : IDisposable
{
    private const string Hz = "杭州市";
    private const string Zj = "浙江省";
    private const string Sh = "上海市";
    private const string Nj = "南京市";
    private const string Js = "江苏省";
    private const int Stage = 7;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row gives a name, the saves in order, then scope, region, asker, time and expected
    /// rank. For an unknown device asking with 25 against 10, 20 and 40, two times are smaller, so
    /// the rank is 3. Where a device saves 20 and then 25 in a new city, asking there with 21 gives
    /// 2, because 20 is kept; if 25 had replaced it, the rank would be 1.
    /// </summary>
    public static TheoryData<RankCase> Cases => new()
    {
        new("nobody has saved: rank 1", [], RankScope.Country, "", "me", 30, 1),
        new("an unknown device gets the rank its time would have",
            [("a", 10, Hz, Zj), ("b", 20, Hz, Zj), ("c", 40, Hz, Zj)], RankScope.City, Hz, "me", 25, 3),
        new("ties do not count: only strictly smaller times",
            [("a", 30, Hz, Zj), ("b", 30, Hz, Zj)], RankScope.City, Hz, "me", 30, 1),
        new("one above a tie", [("a", 30, Hz, Zj), ("b", 30, Hz, Zj)], RankScope.City, Hz, "me", 31, 3),
        new("a worse second save is ignored",
            [("a", 20, Hz, Zj), ("a", 40, Hz, Zj)], RankScope.City, Hz, "me", 30, 2),
        new("a better second save replaces the first",
            [("a", 40, Hz, Zj), ("a", 20, Hz, Zj)], RankScope.Country, "", "me", 30, 2),
        new("the device's own time does not count against it",
            [("me", 10, Hz, Zj), ("a", 20, Hz, Zj)], RankScope.City, Hz, "me", 50, 2),
        new("moving region: the best time follows the latest save out of the old city",
            [("a", 20, Hz, Zj), ("a", 25, Sh, Sh)], RankScope.City, Hz, "me", 30, 1),
        new("moving region: the kept time counts in the new city",
            [("a", 20, Hz, Zj), ("a", 25, Sh, Sh)], RankScope.City, Sh, "me", 21, 2),
        new("moving region: the old province no longer counts it",
            [("a", 20, Nj, Js), ("a", 25, Hz, Zj)], RankScope.Province, Js, "me", 30, 1),
        new("other cities are not counted", [("a", 10, Sh, Sh), ("b", 10, Nj, Js)], RankScope.City, Hz, "me", 20, 1),
        new("the province counts all its cities",
            [("a", 10, Hz, Zj), ("b", 12, "宁波市", Zj), ("c", 5, Nj, Js)], RankScope.Province, Zj, "me", 20, 3),
        new("the country counts every region, empty ones too",
            [("a", 10, Hz, Zj), ("b", 12, "", Js), ("c", 5, Sh, "")], RankScope.Country, "", "me", 20, 4),
        new("a save with an empty province still ranks in its city",
            [("a", 10, Hz, "")], RankScope.City, Hz, "me", 20, 2),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public Task Memory(RankCase c) => CheckAsync(StoreKind.Memory, c);

    [Theory]
    [MemberData(nameof(Cases))]
    public Task Sqlite(RankCase c) => CheckAsync(StoreKind.Sqlite, c);

    [RedisTheory]
    [MemberData(nameof(Cases))]
    public Task Redis(RankCase c) => CheckAsync(StoreKind.Redis, c);

    private async Task CheckAsync(StoreKind kind, RankCase c)
    {
        await using var services = await TestServices.StartAsync(kind, _folder.Path);
        using var client = new GameClient(services.RankingBaseAddress);
        // The saves are awaited one by one, because the latest save decides the region and
        // parallel requests could arrive in another order.
        foreach (var (key, time, city, province) in c.Saves)
        {
            await client.SaveOkAsync(key, Stage, time, city, province);
        }
        Assert.Equal(c.Expected, await client.RankAsync(c.Scope, c.Region, c.Asker, Stage, c.Time));
        // Other levels are their own lists.
        Assert.Equal(1, await client.RankAsync(c.Scope, c.Region, c.Asker, Stage + 1, c.Time));
    }

    [Fact]
    public Task ManyDevicesAgreeWithCountingByHandOnSqlite() => ManyDevicesAsync(StoreKind.Sqlite);

    [RedisFact]
    public Task ManyDevicesAgreeWithCountingByHandOnRedis() => ManyDevicesAsync(StoreKind.Redis);

    private async Task ManyDevicesAsync(StoreKind kind)
    {
        // The fixed seed makes the saves and questions the same in every run and for both stores.
        var random = new Random(12);
        // City and province are paired by index, so one number stands for a whole region.
        string[] cities = [Hz, Sh, Nj];
        string[] provinces = [Zj, Sh, Js];
        var best = new Dictionary<string, (int Time, int Region)>();
        await using var services = await TestServices.StartAsync(kind, _folder.Path);
        using var client = new GameClient(services.RankingBaseAddress);
        for (var i = 0; i < 300; i++)
        {
            var key = "d" + random.Next(60);
            var time = random.Next(1, 80);
            var region = random.Next(3);
            await client.SaveOkAsync(key, Stage, time, cities[region], provinces[region]);
            // The time is the minimum of old and new, but the region is always the new one, even
            // when the new time is worse.
            best[key] = (best.TryGetValue(key, out var old) ? Math.Min(old.Time, time) : time, region);
        }
        for (var q = 0; q < 40; q++)
        {
            // Savers are d0 to d59 and askers d0 to d69, so some askers have never saved and have
            // no time of their own to leave out.
            var asker = "d" + random.Next(70);
            var time = random.Next(1, 90);
            var region = random.Next(3);
            var expected = 1 + best.Count(p => p.Key != asker && p.Value.Region == region && p.Value.Time < time);
            Assert.Equal(expected, await client.RankAsync(RankScope.City, cities[region], asker, Stage, time));
            var all = 1 + best.Count(p => p.Key != asker && p.Value.Time < time);
            Assert.Equal(all, await client.RankAsync(RankScope.Country, "", asker, Stage, time));
        }
        // Repeated saves of one device must leave a single stored entry, so the store's count
        // equals the number of distinct devices.
        Assert.Equal(best.Count, await services.Store.CountAsync());
    }

    [Fact]
    public async Task TheSqliteStoreRebuildsTheSameRanksAfterARestart()
    {
        var store = "sqlite:" + Path.Combine(_folder.Path, "ranking.db");
        // The block disposes of the first services before the second ones open the same file.
        await using (var first = await TestServices.StartAsync(store))
        {
            using var client = new GameClient(first.RankingBaseAddress);
            await client.SaveOkAsync("a", Stage, 20, Hz, Zj);
            await client.SaveOkAsync("a", Stage, 35, Sh, Sh); // worse time, new region
            await client.SaveOkAsync("b", Stage, 15, Hz, Zj);
        }
        await using var second = await TestServices.StartAsync(store);
        using var again = new GameClient(second.RankingBaseAddress);
        // Device a is kept with 20 in its new city and b with 15 in the old one. Asking with 21
        // therefore gives 2 in each city and 3 in the country. If the move had been lost, the new
        // city would give 1 and the old one 3.
        Assert.Equal(2, await again.RankAsync(RankScope.City, Sh, "me", Stage, 21));
        Assert.Equal(2, await again.RankAsync(RankScope.City, Hz, "me", Stage, 21));
        Assert.Equal(3, await again.RankAsync(RankScope.Country, "", "me", Stage, 21));
        Assert.Equal(2, await second.Store.CountAsync());
    }
}
