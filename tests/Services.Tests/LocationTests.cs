/*
 * Covers the lookup from address to city and province at two levels. The table tests load or parse
 * an IpRegionTable directly and ask it for addresses; the others start the services and call the
 * location address over HTTP with various keys and queries. Refusals come in two forms that the
 * tests keep apart: a malformed query gets HTTP 400, while an unknown address or wrong key is
 * reported in the body.
 */
using System.Net;
using Cubefall.Services.Hosting;
using Cubefall.Services.Location;

namespace Cubefall.Services.Tests;

public sealed class LocationTests : IDisposable
{
    private static readonly Place Home = new("杭州市", "浙江省");
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string ShippedTable => Path.Combine(AppContext.BaseDirectory, "content", "services", "ip-regions.csv");

    /// <summary>
    /// Loopback and private addresses belong to the home region, also when an IPv4 address is
    /// written in its IPv6-mapped form. Rows with null expect no match at all, not a fallback to
    /// home.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "杭州市", "浙江省")]
    [InlineData("127.8.9.10", "杭州市", "浙江省")]
    [InlineData("10.20.30.40", "杭州市", "浙江省")]
    [InlineData("172.31.255.1", "杭州市", "浙江省")]
    [InlineData("192.168.1.7", "杭州市", "浙江省")]
    [InlineData("::1", "杭州市", "浙江省")]
    [InlineData("fd12::5", "杭州市", "浙江省")]
    [InlineData("::ffff:192.168.0.9", "杭州市", "浙江省")]
    [InlineData("203.0.113.77", "成都市", "四川省")]
    [InlineData("2001:db8::1", "武汉市", "湖北省")]
    [InlineData("198.19.3.4", "苏州市", "江苏省")]
    [InlineData("172.32.0.1", null, null)] // just past 172.16.0.0/12
    [InlineData("8.8.8.8", null, null)]
    [InlineData("2a00::1", null, null)]
    public void TheShippedTablePlacesAddresses(string address, string? city, string? province)
    {
        var table = IpRegionTable.Load(ShippedTable, Home);
        var place = table.Find(IPAddress.Parse(address));
        // Find gives null for an address in no block, and the conditional access turns that into
        // the null the row expects.
        Assert.Equal(city, place?.City);
        Assert.Equal(province, place?.Province);
    }

    [Fact]
    public void TheMostSpecificBlockWinsAndBadLinesAreNamed()
    {
        var table = IpRegionTable.Parse(["10.0.0.0/8,@home,", "# a comment", "", "10.1.0.0/16,上海市,上海市"], Home);
        Assert.Equal("上海市", table.Find(IPAddress.Parse("10.1.2.3"))!.City);
        Assert.Equal(Home, table.Find(IPAddress.Parse("10.2.2.3")));
        // An IPv4 prefix can't be longer than 32 bits, so the second line is rejected. The message
        // must carry the given file name and a line number counted from 1.
        var error = Assert.Throws<FormatException>(() => IpRegionTable.Parse(["10.0.0.0/8,a,b", "10.0.0.0/33,a,b"], Home, "t.csv"));
        Assert.Contains("t.csv line 2", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheCallersOwnLoopbackAddressGetsTheConfiguredHomeRegion()
    {
        // The home city differs from the one in the other tests, so the answer shows that the
        // configured value is used.
        await using var services = await TestServices.StartAsync("memory", o => { o.HomeCity = "宁波市"; o.HomeProvince = "浙江省"; });
        using var client = new GameClient(services.LocationBaseAddress);
        var (status, body) = await client.GetJsonAsync("/location/ip?ak=" + ServiceOptions.DevelopmentAccessKey + "&coor=bd09ll");
        Assert.Equal(200, status);
        var detail = body.GetProperty("content").GetProperty("address_detail");
        Assert.Equal("宁波市", detail.GetProperty("city").GetString());
        Assert.Equal("浙江省", detail.GetProperty("province").GetString());
    }

    [Theory]
    [InlineData("?ak=CubefallDevKey2026LocalOnly00002&coor=bd09ll")] // one character off
    [InlineData("?ak=CubefallDevKey2026LocalOnly0000&coor=bd09ll")]  // a prefix
    [InlineData("?ak=&coor=bd09ll")]
    [InlineData("?coor=bd09ll")]
    public async Task AWrongKeyGetsAnAnswerHoldingError(string query)
    {
        await using var services = await TestServices.StartAsync("memory");
        using var client = new GameClient(services.LocationBaseAddress);
        using var answer = await client.Http.GetAsync(services.LocationBaseAddress + "/location/ip" + query);
        var body = await answer.Content.ReadAsStringAsync();
        // Only the text is checked here: it must hold "error" in some letter case, and no
        // address_detail that a client could read as a place.
        Assert.Contains("error", body.ToLowerInvariant(), StringComparison.Ordinal);
        Assert.DoesNotContain("address_detail", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnAddressOutsideTheTableGetsAnAnswerHoldingErrorAndTheKeyCanBeAnOperatorsOwn()
    {
        var table = Path.Combine(_folder.Path, "regions.csv");
        File.WriteAllText(table, "10.0.0.0/8,@home,\n");
        await using var services = await TestServices.StartAsync("memory", o => { o.RegionsFile = table; o.AccessKey = "OperatorsOwnKey123"; });
        using var client = new GameClient(services.LocationBaseAddress);
        var (status, body) = await client.GetJsonAsync("/location/ip?ak=OperatorsOwnKey123&coor=bd09ll");
        // An unknown address still answers HTTP 200; the failure is told by the status and message
        // in the body.
        Assert.Equal(200, status);
        Assert.Equal(LocationEndpoints.StatusUnknownAddress, body.GetProperty("status").GetInt32());
        Assert.Contains("error", body.GetProperty("message").GetString(), StringComparison.Ordinal);
        // The development key is not accepted once an operator has set a key.
        var (_, refused) = await client.GetJsonAsync("/location/ip?ak=" + ServiceOptions.DevelopmentAccessKey + "&coor=bd09ll");
        Assert.Equal(LocationEndpoints.StatusWrongKey, refused.GetProperty("status").GetInt32());
    }

    /// <summary>
    /// The rows are an unsupported coor value, an extra parameter and a repeated one. None of them
    /// uses a valid key, yet each must be answered as a malformed query.
    /// </summary>
    [Theory]
    [InlineData("?ak=k&coor=wgs84")]
    [InlineData("?ak=k&coor=bd09ll&ip=1.2.3.4")]
    [InlineData("?ak=k&ak=k")]
    public async Task AMalformedLocationQueryIs400(string query)
    {
        await using var services = await TestServices.StartAsync("memory");
        using var client = new GameClient(services.LocationBaseAddress);
        var (status, body) = await client.GetJsonAsync("/location/ip" + query);
        Assert.Equal(400, status);
        Assert.True(body.TryGetProperty("error", out _));
    }
}
