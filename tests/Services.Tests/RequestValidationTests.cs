using System.Net;
using System.Text;
using Cubefall.Services.Hosting;
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

/// <summary>Every ranking parameter against its allowlist, through the real server: a bad value is a JSON 400.</summary>
public sealed class RequestValidationTests : IAsyncLifetime
{
    /// <summary>
    /// The rows of the bad-value theory replace pieces of this text literally, so a change here has
    /// to be carried into their first column. The names are percent-encoded UTF-8.
    /// </summary>
    private const string GoodSave = "plat_id=1&chnl_id=1&city=%E6%9D%AD%E5%B7%9E%E5%B8%82&province=%E6%B5%99%E6%B1%9F%E7%9C%81&key=dev-1&stage=3&utime=40";
    private RunningCompanionServices _services = null!;
    private GameClient _client = null!;

    public async Task InitializeAsync()
    {
        _services = await TestServices.StartAsync("memory");
        _client = new GameClient(_services.RankingBaseAddress);
    }

    /// <summary>
    /// The client goes first, so that its connections are closed before the services shut down.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _services.DisposeAsync();
    }

    [Fact]
    public async Task AGoodSaveIsAccepted()
    {
        var (status, body) = await _client.GetJsonAsync("/vrel/save.php?" + GoodSave);
        Assert.Equal(200, status);
        Assert.Equal(40, body.GetProperty("utime").GetInt32());
    }

    /// <summary>
    /// Each row gives the piece of GoodSave to replace, its replacement and a text the error must
    /// contain. Numbers have to be in plain form: 03, 3.0 and an encoded +3 are refused although
    /// each equals 3. The value 99999999999 does not fit an int and must still end as a 400. The
    /// last row also removes the ampersand, so the parameter is really absent and not just empty.
    /// </summary>
    [Theory]
    [InlineData("plat_id=1", "plat_id=a", "plat_id")]
    [InlineData("plat_id=1", "plat_id=", "plat_id")]
    [InlineData("plat_id=1", "plat_id=1234567890", "plat_id")]
    [InlineData("chnl_id=1", "chnl_id=-1", "chnl_id")]
    [InlineData("key=dev-1", "key=", "key")]
    [InlineData("key=dev-1", "key=a%20b", "key")]
    [InlineData("key=dev-1", "key=a.b", "key")]
    [InlineData("key=dev-1", "key=%E6%9D%AD", "key")]
    [InlineData("stage=3", "stage=0", "stage")]
    [InlineData("stage=3", "stage=100000", "stage")]
    [InlineData("stage=3", "stage=-3", "stage")]
    [InlineData("stage=3", "stage=03", "stage")]
    [InlineData("stage=3", "stage=3.0", "stage")]
    [InlineData("stage=3", "stage=%2B3", "stage")]
    [InlineData("utime=40", "utime=0", "utime")]
    [InlineData("utime=40", "utime=10000001", "utime")]
    [InlineData("utime=40", "utime=99999999999", "utime")]
    [InlineData("city=%E6%9D%AD%E5%B7%9E%E5%B8%82", "city=a%0Ab", "city")]
    [InlineData("city=%E6%9D%AD%E5%B7%9E%E5%B8%82", "city=a%00b", "city")]
    [InlineData("province=%E6%B5%99%E6%B1%9F%E7%9C%81", "province=%7F", "province")]
    [InlineData("key=dev-1", "key=dev-1&key=dev-2", "more than once")]
    [InlineData("utime=40", "utime=40&extra=1", "unexpected parameter extra")]
    [InlineData("&utime=40", "", "missing parameter utime")]
    public async Task ABadSaveValueIsRefusedAndNothingIsStored(string good, string bad, string message)
    {
        // Replace leaves the text unchanged when the piece is not found. A row that no longer
        // matches GoodSave then gets a 200 and fails here, so it cannot pass unnoticed.
        var (status, body) = await _client.GetJsonAsync("/vrel/save.php?" + GoodSave.Replace(good, bad, StringComparison.Ordinal));
        Assert.Equal(400, status);
        Assert.Contains(message, body.GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.Equal(0, await _services.Store.CountAsync());
    }

    /// <summary>
    /// The limit counts characters, not bytes: this one takes three bytes in UTF-8, so the accepted
    /// name of 64 is 192 bytes long.
    /// </summary>
    [Theory]
    [InlineData(64, 200)]
    [InlineData(65, 400)]
    public async Task NamesMayHoldUpTo64Characters(int length, int expected)
    {
        var name = new string('城', length);
        using var save = await _client.SaveAsync("dev-1", 3, 40, name, "");
        Assert.Equal(expected, (int)save.StatusCode);
        // The same limit has to hold for rank queries, or a name that could be saved could not be
        // asked for.
        using var rank = await _client.Http.GetAsync(_client.RankAddress(RankScope.City, name, "dev-2", 3, 50));
        Assert.Equal(expected, (int)rank.StatusCode);
    }

    [Theory]
    [InlineData("杭州市")]
    [InlineData("abc 123")]
    [InlineData("𝌆城")] // a pair of surrogates: two escapes that make one character
    public async Task RankQueriesDecodeTheGamesEscapesBackToTheSavedName(string city)
    {
        await _client.SaveOkAsync("dev-1", 3, 40, city, "");
        // The saved time of 40 beats the asked 50, which makes rank 2. If the city decoded to
        // anything else, dev-1 would not be counted and the rank would be 1.
        Assert.Equal(2, await _client.RankAsync(RankScope.City, city, "dev-2", 3, 50));
    }

    [Fact]
    public async Task LowerCaseHexDecodesToo()
    {
        await _client.SaveOkAsync("dev-1", 3, 40, "杭州市", "浙江省");
        var (status, body) = await _client.GetJsonAsync("/vrel/province.php?plat_id=1&chnl_id=1&province="
            + GameClient.Q(UnicodeEscapes.Encode("浙江省").ToLowerInvariant()) + "&key=dev-2&stage=3&utime=50");
        Assert.Equal(200, status);
        Assert.Equal(2, body.GetProperty("rank").GetInt32());
    }

    /// <summary>
    /// Two rows fail on the prefix alone: one has x in place of u, the other lacks the backslash.
    /// The empty name is refused here, while a save accepts an empty province.
    /// </summary>
    [Theory]
    [InlineData("杭州市")]            // the plain name: the rank queries carry escapes only
    [InlineData("\\u676D\\u5DDE\\u5E0")] // cut short
    [InlineData("\\u676D\\u5DDE\\u5E0G")] // not hex
    [InlineData("\\x676D")]
    [InlineData("u676D")]
    [InlineData("\\uD834")]           // a lone surrogate
    [InlineData("\\u000A")]           // a control character once decoded
    [InlineData("")]
    public async Task AMalformedEscapeIsRefused(string raw)
    {
        var (status, body) = await _client.GetJsonAsync("/vrel/city.php?plat_id=1&chnl_id=1&city=" + GameClient.Q(raw) + "&key=dev-2&stage=3&utime=50");
        Assert.Equal(400, status);
        Assert.Contains("city", body.GetProperty("error").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each scope takes just its own name parameter. The province row lacks province as well, yet
    /// the error has to name the unexpected city. The last row has a valid city, the escape of the
    /// letter a, so that utime is the value refused.
    /// </summary>
    [Theory]
    [InlineData("/vrel/country.php?plat_id=1&chnl_id=1&key=k&stage=3", "missing parameter utime")]
    [InlineData("/vrel/country.php?plat_id=1&chnl_id=1&city=%5Cu0061&key=k&stage=3&utime=5", "unexpected parameter city")]
    [InlineData("/vrel/province.php?plat_id=1&chnl_id=1&city=%5Cu0061&key=k&stage=3&utime=5", "unexpected parameter city")]
    [InlineData("/vrel/city.php?plat_id=1&chnl_id=1&city=%5Cu0061&key=k&stage=3&utime=0", "utime")]
    public async Task RankQueriesHaveTheirOwnAllowlists(string address, string message)
    {
        var (status, body) = await _client.GetJsonAsync(address);
        Assert.Equal(400, status);
        Assert.Contains(message, body.GetProperty("error").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AQueryOver8KiBIsRefused()
    {
        // The padding alone exceeds 8192 characters. The parameter pad is also unknown, so a 414
        // in place of a 400 shows that the length is judged before the parameters.
        var (status, body) = await _client.GetJsonAsync("/vrel/save.php?" + GoodSave + "&pad=" + new string('x', 8200));
        Assert.Equal(414, status);
        Assert.Contains("8192", body.GetProperty("error").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARequestBodyOver8KiBIsRefused()
    {
        // The query is the good one, so the 9000-byte body is the sole reason to refuse, and the
        // empty store shows that the save was not carried out.
        using var request = new HttpRequestMessage(HttpMethod.Get, _services.RankingBaseAddress + "/vrel/save.php?" + GoodSave)
        {
            Content = new StringContent(new string('x', 9000), Encoding.UTF8),
        };
        using var answer = await _client.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Equal(0, await _services.Store.CountAsync());
    }

    [Fact]
    public async Task AnUnknownAddressIsAJson404()
    {
        // GetJsonAsync parses the answer, so an HTML or empty error page would fail the test too.
        var (status, body) = await _client.GetJsonAsync("/vrel/delete.php?key=x");
        Assert.Equal(404, status);
        Assert.True(body.TryGetProperty("error", out _));
    }
}
