/*
 * Checks the text that shows a player's best time and online rank on the game and won panels.
 * Starting a level with a stored best time asks for a rank by city, province or country, and a new
 * record uploads the time and asks again. The tests run an OnlineGame against a fake web client
 * that answers by address prefix, fails, or holds requests for the test to answer later in an
 * order of its choice. Settle lets outstanding answers take effect, so texts and request lists are
 * read after it.
 */
using Cubefall.Game.Ranking;
using Cubefall.Game.Tests.Ranking;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Screens;

public sealed class RankDisplayTests
{
    private const string Placeholder = "我的最快：\n该关暂无数据";
    private const string Rank = OnlineGame.RankBase + "/vrel/";

    /// <summary>
    /// Starts level 2 with the given place and best time already stored. The settings are filled
    /// before the game is built, and the first Settle finishes the start-up requests before the
    /// level begins. A best of 0 counts as no record, so no rank is asked for. The caller disposes
    /// the result.
    /// </summary>
    private static OnlineGame Playing(string city, string province, int best, Action<FakeWebClient>? web = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("cityName", city);
        settings.SetString("provinceName", province);
        settings.SetInt("BestScore_2", best);
        var online = new OnlineGame(settings: settings, web: web);
        online.Settle();
        online.Game.Play(2);
        return online;
    }

    /// <summary>
    /// Sets one fixed answer per list. The prefixes end at the question mark, so the query may
    /// vary.
    /// </summary>
    private static Action<FakeWebClient> Ranks(string city, string province, string country) => web => web
        .AddPrefix(Rank + "city.php?", OnlineGame.Rank(city))
        .AddPrefix(Rank + "province.php?", OnlineGame.Rank(province))
        .AddPrefix(Rank + "country.php?", OnlineGame.Rank(country));

    /// <summary>
    /// The game panel and the won panel must carry the same text.
    /// </summary>
    private static void AssertShown(OnlineGame online, string text)
    {
        Assert.Equal(text, online.Game.Text("GamePanel/BestTimeTxt"));
        Assert.Equal(text, online.Game.Text("PassPanel/BestTimeTxt"));
    }

    public static TheoryData<string, string, string, string, string, string, string> Walks => new()
    {
        // stored city and province; the ranks the city, province and country lists answer; the lists asked, in order; the region and rank shown.
        { "杭州", "浙江", "50", "1", "1", "city", "杭州排名:  50 名" },
        { "杭州", "浙江", "51", "1", "1", "city", "杭州排名:  51 名" },
        { "杭州", "", "3", "1", "1", "city", "杭州排名:  3 名" },
        { "杭州", "浙江", "49", "50", "1", "city province", "浙江排名:  50 名" },
        { "杭州", "浙江", "49", "49", "120", "city province country", "全国排名:  120 名" },
        { "杭州", "浙江", "-3", "0", "1", "city province country", "全国排名:  1 名" },
        { "", "浙江", "1", "50", "1", "province", "浙江排名:  50 名" },
        { "", "浙江", "1", "0", "2", "province country", "全国排名:  2 名" },
        { "", "", "1", "1", "\"07\"", "country", "全国排名:  7 名" },
        { "", "", "1", "1", "1234", "country", "全国排名:  1234 名" },
    };

    /// <summary>
    /// An answer of 50 or more ends the walk, and a lower one, even 0 or -3, moves on to the next
    /// list: a city rank of 49 asks the province, whose 50 is then shown. An empty city starts the
    /// walk at the province, and with both empty it starts at the country, whose answer is shown
    /// whatever it is. A city without a province stays at the city even with rank 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void TheWalkWidensWhileTheRankIsBetterThanFiftiethAndTheLastAnswerStays(
        string city, string province, string cityRank, string provinceRank, string countryRank, string asked, string shown)
    {
        using var online = Playing(city, province, 40, Ranks(cityRank, provinceRank, countryRank));
        online.Settle();

        var lists = new List<string>();
        foreach (var path in online.RankPaths())
        {
            // Cuts the folder from the front and the extension from the end, so "/vrel/city.php"
            // becomes "city".
            lists.Add(path[("/vrel/".Length)..^".php".Length]);
        }
        Assert.Equal(asked.Split(' '), lists);
        Assert.All(online.Sent("/vrel/"), url => Assert.EndsWith("&stage=2&utime=40", url, StringComparison.Ordinal));
        AssertShown(online, "我的最快:    40 秒 \n\n" + shown);
    }

    /// <summary>
    /// Covers empty and non-numeric strings, a fraction, a number beyond the int range, null and a
    /// boolean. A quoted number is not among them: the walk above reads "07" as 7.
    /// </summary>
    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"first\"")]
    [InlineData("12.5")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("true")]
    public void ARankThatIsNotAWholeNumberChangesNothingAndAsksNothingMore(string rank)
    {
        using var online = Playing("杭州", "浙江", 40, Ranks(rank, "1", "1"));
        online.Settle();
        Assert.Equal(["/vrel/city.php"], online.RankPaths());
        Assert.Equal(Placeholder, online.Game.Text("GamePanel/BestTimeTxt"));
        Assert.Equal("", online.Game.Text("PassPanel/BestTimeTxt"));
    }

    [Fact]
    public void ALevelWithoutABestTimeAsksForNothingAndKeepsItsPlaceholder()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("cityName", "杭州");
        using var online = new OnlineGame(settings: settings, web: Ranks("1", "1", "1"));
        online.Settle();
        // dicCallFunc is static, so a marker put there before the level starts shows whether a
        // rank request has replaced it.
        CallFunc earlier = static (_, _, _) => { };
        PHControy.dicCallFunc = earlier;

        online.Game.Play(2);
        online.Settle();

        Assert.Empty(online.RankPaths());
        Assert.Same(earlier, PHControy.dicCallFunc);
        Assert.Equal(Placeholder, online.Game.Text("GamePanel/BestTimeTxt"));
    }

    [Fact]
    public void ANewRecordIsSavedWithThePlaceAndItsRankFillsBothPanels()
    {
        // With no record stored, the start of the level asks for nothing, so the two requests
        // below both come from the win: first the upload, then the lookup. The 60 ends the walk at
        // the city.
        using var online = Playing("杭州", "浙江", 0, Ranks("60", "1", "1"));
        online.Game.Win();
        online.Game.Host.Run(1.05f);
        Assert.True(online.Game.Visible("PassPanel"));
        online.Settle();

        Assert.Equal(1, online.Settings.GetInt("BestScore_2"));
        Assert.Equal(["/vrel/save.php", "/vrel/city.php"], online.RankPaths());
        // Values are escaped as UTF-8 percent codes: in the key the plus sign becomes %2B and the
        // space %20.
        Assert.Equal(
            OnlineGame.RankBase + "/vrel/save.php?plat_id=1&chnl_id=1&city=%E6%9D%AD%E5%B7%9E&province=%E6%B5%99%E6%B1%9F&key=device%2B7%20a&stage=2&utime=1",
            online.Sent("/vrel/save.php")[0]);
        AssertShown(online, "我的最快:    1 秒 \n\n杭州排名:  60 名");
    }

    [Fact]
    public void WithTheServersDownTheGamePlaysOnWithThePlaceholdersAndOneLogLinePerFailedLookup()
    {
        // No answers are set up, so requests fail. The stored 40 causes a lookup at the level
        // start, and the win in one second beats it and causes an upload and a second lookup.
        using var online = Playing("杭州", "浙江", 40);
        online.Settle();
        online.Game.Win();
        online.Game.Host.Run(1.05f);
        online.Settle();

        // The location, the rank at the level start and the rank of the new record; the failed save says nothing.
        Assert.Equal(["/vrel/city.php", "/vrel/save.php", "/vrel/city.php"], online.RankPaths());
        Assert.Equal(3, online.Errors(OnlineGame.NetworkError));
        Assert.Equal(3, online.Game.Host.LogSink.Errors.Count);
        Assert.Equal(Placeholder, online.Game.Text("GamePanel/BestTimeTxt"));
        Assert.Equal("", online.Game.Text("PassPanel/BestTimeTxt"));
        Assert.True(online.Game.Visible("PassPanel"));
    }

    [Fact]
    public void AnswersShowInTheOrderTheyArriveWithTheBestTimeOfTheLevelNowPlayed()
    {
        using var online = Playing("杭州", "浙江", 40, web => web.HoldPrefix(Rank));
        // Stored once level 2 is running, so that level 3 has a best time of its own when it
        // starts and sends a second request.
        online.Settings.SetInt("BestScore_3", 25);
        online.Game.Play(3);
        var held = online.Web.Held;
        Assert.Equal(2, held.Count);
        Assert.EndsWith("&stage=2&utime=40", held[0].Url, StringComparison.Ordinal);
        Assert.EndsWith("&stage=3&utime=25", held[1].Url, StringComparison.Ordinal);
        // Kept in a variable because answered requests leave the held list.
        var levelTwo = held[0];

        // 70 is not better than fiftieth, so this answer ends level 3's own walk and no province
        // request may follow.
        held[1].Answer(OnlineGame.Rank("70"));
        online.Settle();
        AssertShown(online, "我的最快:    25 秒 \n\n杭州排名:  70 名");
        Assert.DoesNotContain(online.Web.Held, h => h.Url.Contains("province.php", StringComparison.Ordinal));

        // The answer for level 2 comes last: it shows beside level 3's time and widens the walk for level 3.
        levelTwo.Answer(OnlineGame.Rank("10"));
        online.Settle();
        AssertShown(online, "我的最快:    25 秒 \n\n杭州排名:  10 名");
        var widened = Assert.Single(online.Web.Held);
        Assert.StartsWith(Rank + "province.php?", widened.Url, StringComparison.Ordinal);
        Assert.EndsWith("&stage=3&utime=25", widened.Url, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnswersArrivingAfterTheGameClosedOrItsScreensWentAreDropped(bool closed)
    {
        // The location request is held as well, so it is still open when the game closes or the
        // canvas goes.
        using var online = Playing("杭州", "浙江", 40, web => web.HoldPrefix(OnlineGame.LocationBase).HoldPrefix(Rank));
        var host = online.Game.Host;
        online.Game.Win();
        host.Run(1.05f);
        // Both counts are taken before the game closes or the canvas goes, so that later
        // differences come from the late answers alone.
        var asked = online.Web.Requests.Count;
        var saves = online.Settings.SaveCount;
        // The location, the rank at the level start, the upload and the rank of the new record.
        Assert.Equal(4, online.Web.Held.Count);

        if (closed)
        {
            host.Engine.Shutdown();
        }
        else
        {
            host.Get("Canvas").Destroy();
        }
        // Copied first, since answering takes requests out of the held list and would shift the
        // indexes. The order is the one in which they were sent.
        var held = online.Web.Held.ToList();
        held[0].Answer(WebResult.Ok(OnlineGame.LocationAnswer("深圳市", "广东省")));
        held[1].Answer(WebResult.Fail("no connection"));
        held[2].Answer(WebResult.Ok("{}"));
        // Rank 1 would normally widen the walk to the province, so an unchanged request count
        // shows that the answer was dropped.
        held[3].Answer(OnlineGame.Rank("1"));
        // A closed engine runs no frames; a late drain (what an answer on its way would meet) must still find nothing to do.
        for (var i = 0; i < 10; i++)
        {
            if (closed)
            {
                host.Engine.SyncContext.Drain();
            }
            else
            {
                host.Step(ScreenGame.Frame);
            }
        }

        // The ranking client is still there when only the screens went, and says its request failed.
        Assert.Equal(closed ? [] : [OnlineGame.NetworkError], host.LogSink.Errors);
        Assert.Equal(asked, online.Web.Requests.Count);
        // With only the screens gone the location is still the game's to keep.
        Assert.Equal(saves + (closed ? 0 : 1), online.Settings.SaveCount);
    }
}
