/*
 * Checks the location lookup that the game scene makes as it is created: the address asked, the
 * answers that may replace the stored city and province, and what reaches the log. Each test
 * builds an OnlineGame whose table of web answers is filled before the scene wakes, then lets
 * Settle run ten frames so that answers come back. The outcome is read in three places that have
 * to agree: the live place, the settings store and the log sink.
 */
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Ranking;

public sealed class LocationTests
{
    /// <summary>
    /// The key is joined in unescaped, which matches the real request only because AccessKey holds
    /// nothing that a query would escape.
    /// </summary>
    private const string Url = OnlineGame.LocationBase + "/location/ip?ak=" + OnlineGame.AccessKey + "&coor=bd09ll";
    private const string Rejected = " 有错误!";

    [Theory]
    [InlineData(OnlineGame.AccessKey, Url)]
    // A key is letters and digits; should one ever hold more, it still cannot break the query.
    [InlineData("a b&c=d#e", OnlineGame.LocationBase + "/location/ip?ak=a%20b%26c%3Dd%23e&coor=bd09ll")]
    public void TheServiceIsAskedOnceAtCreationWithTheKeyAndTheCoordinateSystem(string key, string expected)
    {
        using var online = new OnlineGame(accessKey: key);
        online.Settle();
        // The whole request list is compared, so a repeated lookup or any other request during the
        // start fails here too.
        Assert.Equal([expected], online.Web.Requests);
    }

    [Fact]
    public void TheStoredLocationIsCurrentUntilAnAcceptedAnswerReplacesBoth()
    {
        // Holding the answer back keeps the lookup pending through the first Settle, so the stored
        // place can be seen in use before any reply.
        using var online = new OnlineGame("杭州", "浙江", web => web.HoldPrefix(OnlineGame.LocationBase));
        // Counted after creation, because starting on a store without a highest level can save by
        // itself.
        var saves = online.Settings.SaveCount;
        online.Settle();
        Assert.Equal(("杭州", "浙江"), (online.Place.nCity, online.Place.nProvince));

        Assert.Single(online.Web.Held).Answer(WebResult.Ok(OnlineGame.LocationAnswer("深圳市", "广东省")));
        online.Settle();

        Assert.Equal(("深圳市", "广东省"), (online.Place.nCity, online.Place.nProvince));
        Assert.Equal(("深圳市", "广东省"), (online.Settings.GetString("cityName"), online.Settings.GetString("provinceName")));
        // City and province go out in one save, not one each.
        Assert.Equal(saves + 1, online.Settings.SaveCount);
        Assert.Empty(online.Game.Host.LogSink.Errors);
    }

    /// <summary>
    /// Rejection looks for "error" in the raw text in any letter case: a city named Errorville is
    /// refused even with status 0. An empty name is still an accepted value, so city "" with 广东省
    /// replaces 杭州|浙江 by "|广东省". An answer lacking either name changes nothing and logs nothing.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string?> Answers => new()
    {
        // stored city, stored province, answer ("!" + text: a failed request), then what is current and the one log line.
        { "", "", "!no connection", "|", "", OnlineGame.NetworkError },
        { "杭州", "浙江", "!no connection", "杭州|浙江", "", OnlineGame.NetworkError },
        { "杭州", "浙江", "!HTTP 503", "杭州|浙江", "", OnlineGame.NetworkError },
        { "杭州", "浙江", OnlineGame.LocationAnswer("Errorville", "广东省"), "杭州|浙江", "", Rejected },
        { "杭州", "浙江", "{\"status\":1,\"message\":\"ERROR: ak invalid\"}", "杭州|浙江", "", Rejected },
        { "杭州", "浙江", OnlineGame.LocationAnswer("深圳市", "广东省").Replace("\"status\":0", "\"ErRoR\":0", StringComparison.Ordinal), "杭州|浙江", "", Rejected },
        { "杭州", "浙江", OnlineGame.LocationAnswer("", "广东省"), "|广东省", "|广东省", null },
        { "杭州", "浙江", OnlineGame.LocationAnswer("深圳市", ""), "深圳市|", "深圳市|", null },
        { "杭州", "浙江", "[{\"content\":{}}]", "杭州|浙江", "", null },
        { "杭州", "浙江", "not json at all", "杭州|浙江", "", null },
        { "杭州", "浙江", "{\"status\":0}", "杭州|浙江", "", null },
        { "杭州", "浙江", "{\"content\":\"x\"}", "杭州|浙江", "", null },
        { "杭州", "浙江", "{\"content\":{\"address\":\"y\"}}", "杭州|浙江", "", null },
        { "杭州", "浙江", "{\"content\":{\"address_detail\":{\"province\":\"广东省\"}}}", "杭州|浙江", "", null },
        { "杭州", "浙江", "{\"content\":{\"address_detail\":{\"city\":\"深圳市\"}}}", "杭州|浙江", "", null },
    };

    /// <param name="saved">"city|province" written to the store by the answer, or "" when nothing may be written.</param>
    [Theory]
    [MemberData(nameof(Answers))]
    public void OnlyAWellFormedAnswerWithoutErrorIsKept(string city, string province, string answer, string current, string saved, string? logged)
    {
        // With a highest level stored, the start itself saves nothing.
        var settings = new MemorySettingsStore();
        settings.SetInt("MaxLeve", 1);
        // With both names empty the keys are left out altogether, so the HasKey check below can
        // tell an absent key from an empty one.
        if (city.Length + province.Length > 0)
        {
            settings.SetString("cityName", city);
            settings.SetString("provinceName", province);
        }
        // "!HTTP 503" becomes a failure with text "HTTP 503" and status 503, and "!no connection"
        // one with status 0.
        using var online = new OnlineGame(settings: settings, web: web => web.Add(Url, answer.StartsWith('!')
            ? WebResult.Fail(answer[1..], answer.StartsWith("!HTTP", StringComparison.Ordinal) ? 503 : 0)
            : WebResult.Ok(answer)));
        online.Settle();

        Assert.Equal(current, online.Place.nCity + "|" + online.Place.nProvince);
        if (saved.Length == 0)
        {
            // Seeding through SetInt and SetString does not raise SaveCount, so zero means that
            // the answer caused no save.
            Assert.Equal(0, settings.SaveCount);
            Assert.Equal(city, settings.GetString("cityName"));
            Assert.Equal(province, settings.GetString("provinceName"));
            Assert.Equal(city.Length + province.Length > 0, settings.HasKey("cityName"));
        }
        else
        {
            Assert.Equal(1, settings.SaveCount);
            Assert.Equal(saved, settings.GetString("cityName") + "|" + settings.GetString("provinceName"));
        }
        Assert.Equal(logged is null ? [] : [logged], online.Game.Host.LogSink.Errors);
    }

    [Fact]
    public void TheKeyNeverReachesTheLog()
    {
        // The failure text itself carries the full address with its key, and entries of every
        // level are searched, not just errors.
        using var online = new OnlineGame(web: web => web.Add(Url, WebResult.Fail("no connection: " + Url)));
        online.Settle();
        Assert.DoesNotContain(online.Game.Host.LogSink.Entries, e => e.Message.Contains(OnlineGame.AccessKey, StringComparison.Ordinal));
    }
}
