/*
 * Checks the ranking client from both ends: the exact addresses it asks for saves and rank
 * queries, and the way an answer travels back to a receiver. Each test that needs a game creates
 * an OnlineGame and settles it first, so that the traffic and errors of the start are out of the
 * way. City, province and country queries share one static receiver, PHControy.dicCallFunc, so the
 * order of calls decides who is told, while the list type and region stay with each request.
 */
using Cubefall.Game.Ranking;
using Cubefall.Game.Screens;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Ranking;

public sealed class RankingClientTests
{
    private const string Base = OnlineGame.RankBase;
    /// <summary>
    /// DeviceId "device+7 a" in query encoding: the plus becomes %2B and the space %20. Left raw, a
    /// plus may be read as a space by a server.
    /// </summary>
    private const string Key = "&key=device%2B7%20a";

    public static TheoryData<string, string, string, string, string, string> Names => new()
    {
        // city, province; then the values on the wire: the save's city and province, and the rank queries' city and province.
        { "abc", "xyz", "abc", "xyz", "%5Cu0061%5Cu0062%5Cu0063", "%5Cu0078%5Cu0079%5Cu007A" },
        { "杭州", "浙江省", "%E6%9D%AD%E5%B7%9E", "%E6%B5%99%E6%B1%9F%E7%9C%81", "%5Cu676D%5Cu5DDE", "%5Cu6D59%5Cu6C5F%5Cu7701" },
        { "a b&c", "#%+", "a%20b%26c", "%23%25%2B", "%5Cu0061%5Cu0020%5Cu0062%5Cu0026%5Cu0063", "%5Cu0023%5Cu0025%5Cu002B" },
        { "杭州", "", "%E6%9D%AD%E5%B7%9E", "", "%5Cu676D%5Cu5DDE", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryRequestCarriesItsKeysInOrderAndItsValuesInQueryEncoding(
        string city, string province, string saveCity, string saveProvince, string queryCity, string queryProvince)
    {
        using var online = new OnlineGame(city, province);
        online.Settle();
        // Drops the location request, so the list compared below begins with the save.
        online.Web.ClearRequests();

        // The save request is a side effect of storing a first record for level 12; its city and
        // province come from the current place, not from arguments.
        DataSave.SetBestTime(12, 345);
        online.Client.GetCity(city, 12, 345, static (_, _, _) => { });
        online.Client.GetProvince(province, 12, 345, static (_, _, _) => { });
        online.Client.GetAll(12, 345, static (_, _, _) => { });

        // No frame runs between the calls and this check, so the requests must go out during the
        // calls themselves. An empty province still sends its parameter, with nothing after the
        // equals sign.
        Assert.Equal(
        [
            Base + "/vrel/save.php?plat_id=1&chnl_id=1&city=" + saveCity + "&province=" + saveProvince + Key + "&stage=12&utime=345",
            Base + "/vrel/city.php?plat_id=1&chnl_id=1&city=" + queryCity + Key + "&stage=12&utime=345",
            Base + "/vrel/province.php?plat_id=1&chnl_id=1&province=" + queryProvince + Key + "&stage=12&utime=345",
            Base + "/vrel/country.php?plat_id=1&chnl_id=1" + Key + "&stage=12&utime=345",
        ], online.Web.Requests);
    }

    [Theory]
    [InlineData("\\u0041\\u00E9", "A\u00e9")]
    [InlineData("\\u0061\\u0062\\u0063", "abc")]
    [InlineData("\\u676D\\u5DDE", "杭州")]
    [InlineData("\\uD834\\uDD1E", "\U0001D11E")]
    [InlineData("", "")]
    public void RegionNamesAreEscapedUnitByUnitInUpperCaseHex(string escaped, string name)
    {
        Assert.Equal(escaped, PHControy.StringToUnicode(name));
    }

    /// <summary>
    /// The time must be above zero, and either name alone is enough to count as a place.
    /// </summary>
    [Theory]
    [InlineData("杭州", "浙江", 0, false)]
    [InlineData("杭州", "浙江", -5, false)]
    [InlineData("", "", 30, false)]
    [InlineData("杭州", "", 30, true)]
    [InlineData("", "浙江", 30, true)]
    public void ABestTimeIsSentOnlyWhenItIsATimeAndAPlaceIsKnown(string city, string province, int time, bool sent)
    {
        using var online = new OnlineGame(city, province);
        online.Settle();
        online.Client.SaveWeb(4, time);
        online.Settle();
        Assert.Equal(sent ? 1 : 0, online.Sent("/vrel/save.php").Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void ARankQueryWithoutATimeAsksNothingAndKeepsTheReceiver(int time)
    {
        using var online = new OnlineGame("杭州", "浙江");
        online.Settle();
        CallFunc earlier = static (_, _, _) => { };
        // A marker receiver: finding the same object afterwards shows that a refused query returns
        // before it registers its own.
        PHControy.dicCallFunc = earlier;
        online.Web.ClearRequests();

        online.Client.GetCity("杭州", 2, time, static (_, _, _) => { });
        online.Client.GetProvince("浙江", 2, time, static (_, _, _) => { });
        online.Client.GetAll(2, time, static (_, _, _) => { });
        online.Settle();

        Assert.Empty(online.Web.Requests);
        Assert.Same(earlier, PHControy.dicCallFunc);
    }

    /// <summary>
    /// A numeric rank is handed on as integer text, so 12.0 gives "12" and 1e2 gives "100", while a
    /// string rank such as "07" keeps its leading zero. The property name has to match exactly,
    /// including case.
    /// </summary>
    public static TheoryData<string, string?, bool> RankAnswers => new()
    {
        // answer ("!" + text: a failed request), the rank text handed on (null: no call), whether the failure is logged
        { "{\"rank\":12}", "12", false },
        { "{\"rank\":\"07\",\"total\":3}", "07", false },
        { "{\"rank\":12.0}", "12", false },
        { "{\"rank\":1e2}", "100", false },
        { "{\"Rank\":12}", null, false },
        { "{\"top\":12}", null, false },
        { "[\"rank\",12]", null, false },
        { "{\"ranking\":12}", null, false },
        { "rank 12", null, false },
        { "!no connection", null, true },
        { "!HTTP 404", null, true },
    };

    [Theory]
    [MemberData(nameof(RankAnswers))]
    public void ARankAnswerReachesTheReceiverWithItsListAndRegionOnlyWhenItHoldsARank(string answer, string? rank, bool logged)
    {
        var result = answer.StartsWith('!') ? WebResult.Fail(answer[1..], answer.Contains("404", StringComparison.Ordinal) ? 404 : 0) : WebResult.Ok(answer);
        using var online = new OnlineGame("杭州", "浙江", web => web.AddPrefix(Base + "/vrel/", result));
        online.Settle();
        // Taken after the start, so that an error logged by the location lookup is not counted
        // against the rank queries.
        var errors = online.Errors(OnlineGame.NetworkError);
        var got = new List<string>();
        void Receive(string nData, string nType, string nCity) => got.Add(nData + "|" + nType + "|" + nCity);

        online.Client.GetCity("杭州", 2, 40, Receive);
        online.Settle();
        online.Client.GetProvince("浙江", 2, 40, Receive);
        online.Settle();
        online.Client.GetAll(2, 40, Receive);
        online.Settle();

        // The country query takes no region name, so its receiver is given the fixed text 全国.
        Assert.Equal(rank is null ? [] : [rank + "|city|杭州", rank + "|province|浙江", rank + "|all|全国"], got);
        // Each of the three failed queries logs its own line.
        Assert.Equal(errors + (logged ? 3 : 0), online.Errors(OnlineGame.NetworkError));
    }

    [Fact]
    public void EveryAnswerGoesToTheReceiverRegisteredLast()
    {
        using var online = new OnlineGame("杭州", "浙江", web => web.HoldPrefix(Base));
        online.Settle();
        var first = new List<string>();
        var last = new List<string>();

        online.Client.GetCity("杭州", 2, 40, (d, t, c) => first.Add(d + t + c));
        online.Client.GetAll(2, 40, (d, t, c) => last.Add(d + t + c));
        // Held requests are listed in the order asked, so index 1 is the country query; answering
        // it first shows that replies may arrive out of order.
        online.Web.Held[1].Answer(OnlineGame.Rank("3"));
        online.Web.Held[0].Answer(OnlineGame.Rank("8"));
        online.Settle();

        Assert.Empty(first);
        // The later receiver gets both answers, yet the city answer still carries its own type and
        // region.
        Assert.Equal(["3all全国", "8city杭州"], last);
    }

    [Fact]
    public void TheSaveAnswerIsNotReadAndAFailedSaveIsNotLogged()
    {
        using var online = new OnlineGame("杭州", "浙江", web => web
            .AddPrefix(Base + "/vrel/save.php", WebResult.Fail("no connection"))
            .AddPrefix(Base + "/vrel/city.php", OnlineGame.Rank("5")));
        online.Settle();
        var errors = online.Game.Host.LogSink.Errors.Count;

        online.Client.SaveWeb(3, 20);
        online.Settle();

        // Proves that the save really went out; without it, an unchanged error count would also
        // fit a request that was never made.
        Assert.Single(online.Sent("/vrel/save.php"));
        Assert.Equal(errors, online.Game.Host.LogSink.Errors.Count);
    }
}
