/*
 * Checks the request limits of the running services over real HTTP. Each test starts its own
 * services through TestServices.StartAsync, which leaves both limits at 0, so the configure
 * callback switches on just the limit under test. StatusAsync then sends requests until the
 * allowance is spent, and the next answer has to be 429. The tests share no state, since every one
 * has its own memory store and counters.
 */
namespace Cubefall.Services.Tests;

public sealed class RateLimitTests
{
    private static async Task<int> StatusAsync(GameClient client, string path)
    {
        using var answer = await client.Http.GetAsync(client.BaseAddress + path);
        return (int)answer.StatusCode;
    }

    /// <summary>
    /// The key goes into the query unescaped, so callers have to pass text that is already fit for
    /// a URL.
    /// </summary>
    private static string Rank(string key) => "/vrel/country.php?plat_id=1&chnl_id=1&key=" + key + "&stage=1&utime=10";

    [Fact]
    public async Task EachDeviceKeyHasItsOwnMinute()
    {
        await using var services = await TestServices.StartAsync("memory", o => o.RateLimitPerKey = 3);
        using var client = new GameClient(services.RankingBaseAddress);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(200, await StatusAsync(client, Rank("busy")));
        }
        var (status, body) = await client.GetJsonAsync(Rank("busy"));
        Assert.Equal(429, status);
        Assert.Contains("too many requests", body.GetProperty("error").GetString(), StringComparison.Ordinal);
        // Saves count against the same key; another key is untouched.
        Assert.Equal(429, await StatusAsync(client, "/vrel/save.php?plat_id=1&chnl_id=1&city=a&province=b&key=busy&stage=1&utime=5"));
        // The store is still empty at the end: rank queries write nothing, and the one save was
        // refused before it reached the store.
        Assert.Equal(200, await StatusAsync(client, Rank("calm")));
        Assert.Equal(0, await services.Store.CountAsync());
    }

    [Fact]
    public async Task OneAddressIsLimitedWhateverKeysItSendsButHealthChecksAreNot()
    {
        await using var services = await TestServices.StartAsync("memory", o => o.RateLimitPerAddress = 4);
        using var client = new GameClient(services.RankingBaseAddress);
        for (var i = 0; i < 4; i++)
        {
            // Four different keys spend the address's allowance of 4 together, so a fifth, unused
            // key is refused as well.
            Assert.Equal(200, await StatusAsync(client, Rank("k" + i)));
        }
        Assert.Equal(429, await StatusAsync(client, Rank("fresh")));
        Assert.Equal(429, await StatusAsync(client, "/MyGame/ADShow.txt"));
        Assert.Equal(200, await StatusAsync(client, "/healthz"));

        // The location service keeps its own count: its four requests pass although the ranking
        // allowance of the same address is already spent.
        using var location = new GameClient(services.LocationBaseAddress);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(200, await StatusAsync(location, "/location/ip?ak=x&coor=bd09ll"));
        }
        Assert.Equal(429, await StatusAsync(location, "/location/ip?ak=x&coor=bd09ll"));
    }

    [Fact]
    public async Task ZeroTurnsTheLimitsOff()
    {
        await using var services = await TestServices.StartAsync("memory", o => { o.RateLimitPerKey = 0; o.RateLimitPerAddress = 0; });
        using var client = new GameClient(services.RankingBaseAddress);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(200, await StatusAsync(client, Rank("same")));
        }
    }
}
