/*
 * Follows the promotion's load from feed to list to pictures, with answers scripted on the fake
 * web client. The feed sets the share and names the lists, a list names the pictures, and a game
 * enters the static dataList once its picture has decoded. Answers must be registered before
 * LoadFeed, which starts InitData and runs a few frames for them to arrive. A held address stays
 * unanswered until Release, and Settle then gives the answer its frames. Requests for the ranking
 * and the location are filtered out of the address checks.
 */
using Cubefall.Game.Promotion;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Promotion;

public sealed class PromotionFeedTests
{
    private const string Own = PromotionGame.OwnId;
    private const string ListA = "http://promo.test/lists/a.txt";
    private const string ListB = "http://promo.test/lists/b.txt";

    /// <summary>
    /// The id, isClose and Proportion go in as raw JSON, so a caller wanting text passes the quotes
    /// too: 1 gives a number, "\"1\"" a string. The list address is quoted here.
    /// </summary>
    private static string Entry(string id, object isClose, string list, object proportion) =>
        $$"""{"id":{{id}},"isClose":{{isClose}},"dataUrl":"{{list}}","Proportion":{{proportion}}}""";

    /// <summary>
    /// The test presets the share to 55, so 55 afterwards means the feed left it alone, while 0
    /// means an entry matched but its Proportion could not be read as a whole number. Entries take
    /// effect as they are walked: where a bad entry comes second after a matching one, the first
    /// one's share of 10 and its list request remain, and the third entry is not reached.
    /// </summary>
    public static TheoryData<string, string?, int, string[], int> Feeds => new()
    {
        // case, feed text (null: the request fails), Proportion after, lists asked for, "继续执行下面" lines
        { "no feed", null, 55, [], 0 },
        { "not JSON", "<html>502</html>", 55, [], 0 },
        { "not an object", "[1,2,3]", 55, [], 0 },
        { "no allClose", $$"""{"data":[{{Entry(Own, 1, ListA, 30)}}]}""", 55, [], 0 },
        { "no data", """{"allClose":0}""", 55, [], 0 },
        { "data not a list", """{"allClose":0,"data":{"id":1}}""", 55, [], 0 },
        { "allClose 1", $$"""{"allClose":1,"data":[{{Entry(Own, 1, ListA, 30)}}]}""", 55, [], 1 },
        { "allClose \"1\"", $$"""{"allClose":"1","data":[{{Entry(Own, 1, ListA, 30)}}]}""", 55, [], 1 },
        { "allClose \"0\"", $$"""{"allClose":"0","data":[{{Entry(Own, 1, ListA, 30)}}]}""", 30, [ListA], 0 },
        { "id as a number", $$"""{"allClose":0,"data":[{{Entry(Own, 1, ListA, 30)}}]}""", 30, [ListA], 0 },
        { "id and the rest as text", $$"""{"allClose":0,"data":[{{Entry("\"" + Own + "\"", "\"1\"", ListA, "\"40\"")}}]}""", 40, [ListA], 0 },
        { "another game's id", $$"""{"allClose":0,"data":[{{Entry("7654321", 1, ListA, 30)}}]}""", 55, [], 0 },
        { "isClose 0", $$"""{"allClose":0,"data":[{{Entry(Own, 0, ListA, 30)}}]}""", 55, [], 0 },
        { "Proportion not a number", $$"""{"allClose":0,"data":[{{Entry(Own, 1, ListA, "\"lots\"")}}]}""", 0, [ListA], 0 },
        { "Proportion not whole", $$"""{"allClose":0,"data":[{{Entry(Own, 1, ListA, 30.5)}}]}""", 0, [ListA], 0 },
        {
            "an entry missing a member stops the walk",
            $$"""{"allClose":0,"data":[{{Entry("1", 1, ListA, 10)}},{"id":{{Own}},"isClose":1,"dataUrl":"{{ListA}}"},{{Entry(Own, 1, ListB, 20)}}]}""",
            55, [], 0
        },
        {
            "an entry that is not an object stops the walk",
            $$"""{"allClose":0,"data":[{{Entry(Own, 1, ListA, 10)}},"x",{{Entry(Own, 1, ListB, 20)}}]}""",
            10, [ListA], 0
        },
        {
            "two matching entries both fetch, the last share holds",
            $$"""{"allClose":0,"data":[{{Entry(Own, 1, ListA, 10)}},{{Entry("99", 1, "http://promo.test/other", 5)}},{{Entry(Own, 1, ListB, 20)}}]}""",
            20, [ListA, ListB], 0
        },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void TheFeedSetsTheShareAndFetchesTheListsOfEntriesForThisGameThatAreOn(string what, string? feed, int proportion, string[] lists, int offLines)
    {
        using var p = new PromotionGame();
        // Without a registered answer the request fails, which is the "no feed" case.
        if (feed is not null)
        {
            p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(feed));
        }
        p.Promotion.Proportion = 55;

        p.LoadFeed();

        Assert.True(proportion == p.Promotion.Proportion, what + ": Proportion " + p.Promotion.Proportion);
        // The order counts as well: the feed first, then the lists in the order of their entries.
        Assert.Equal([PromotionGame.FeedUrl, .. lists], p.PromotionRequests());
        Assert.Equal(offLines, p.Game.CountLog("继续执行下面"));
        // Switching off by allClose logs its line as an error; the other cases, unreadable feeds
        // included, must log none.
        Assert.Equal(offLines, p.Errors);
        // The list addresses have no answer in this test, so no game can be added even where a
        // list was asked for.
        Assert.Empty(GameADControy.dataList);
    }

    [Fact]
    public void AListFetchesEachPictureAndKeepsTheGamesWhosePicturesDecode()
    {
        using var p = new PromotionGame();
        // Four games, four outcomes: 111 has a numeric id and a good picture, 222 gets text
        // instead of a picture, 333 has no answer registered, and 444 is good again, which shows
        // that the two failures before it do not end the loading.
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(PromotionGame.Feed(ListA, 30)))
            .Add(ListA, WebResult.Ok(
                """{"data":[{"id":111,"imgUrl":"http://img.test/1.png","introduce":"第一个"},"""
                + """{"id":"222","imgUrl":"http://img.test/2.png","introduce":"broken"},"""
                + """{"id":"333","imgUrl":"http://img.test/3.png","introduce":"missing"},"""
                + """{"id":"444","imgUrl":"http://img.test/4.png","introduce":"第四个"}]}"""))
            .Add("http://img.test/1.png", WebResult.Ok(TestPictures.Png(6, 4, 250, 0, 0)))
            .Add("http://img.test/2.png", WebResult.Ok("<html>not a picture</html>"))
            .Add("http://img.test/4.png", WebResult.Ok(TestPictures.Png(2, 2, 0, 0, 250)));

        p.LoadFeed();

        Assert.Equal(["111", "444"], p.ListedIds());
        var first = GameADControy.dataList[0];
        Assert.Equal(PromotionGame.Store + "111", first.appUrl);
        Assert.Equal("第一个", first.introduce);
        Assert.Equal("111", first.name);
        Assert.NotNull(first.img);
        // The sprite covers the whole 6 by 4 picture, with its pivot at the centre.
        Assert.Equal((0, 0, 6, 4), (first.img.X, first.img.Y, first.img.Width, first.img.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), first.img.Pivot);
        // Pixel (5, 3) is the last column of the last row, so the picture was decoded to its full
        // size.
        Assert.Equal(((byte)250, (byte)0, (byte)0, (byte)255), first.img.Picture.GetPixel(5, 3));
        Assert.Equal(1, p.Game.CountLog("promotion: picture http://img.test/2.png left out"));
        Assert.Equal(0, p.Errors);
    }

    /// <summary>
    /// In the third case the first element lacks "introduce" while the second is complete. The
    /// second must not be loaded either.
    /// </summary>
    public static TheoryData<string, string> UnusableLists => new()
    {
        { "not JSON", "oops" },
        { "no data", """{"games":[]}""" },
        { "an element missing a member first", """{"data":[{"id":"1","imgUrl":"http://img.test/1.png"},{"id":"2","imgUrl":"http://img.test/2.png","introduce":"x"}]}""" },
    };

    [Theory]
    [MemberData(nameof(UnusableLists))]
    public void AnUnusableListAnswerLeavesTheListEmpty(string what, string list)
    {
        using var p = new PromotionGame();
        // The old record makes the empty list at the end a proof of clearing, not just of nothing
        // having been added.
        GameADControy.dataList.Add(new ShowDataType { gameID = "old" });
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(PromotionGame.Feed(ListA, 30)))
            .Add(ListA, WebResult.Ok(list))
            .AddPrefix("http://img.test/", WebResult.Ok(TestPictures.Png(1, 1, 9, 9, 9)));

        p.LoadFeed();

        Assert.True(GameADControy.dataList.Count == 0, what);
        // No picture address appears, although the client would have answered one.
        Assert.Equal([PromotionGame.FeedUrl, ListA], p.PromotionRequests());
    }

    [Fact]
    public void AFailedListRequestLeavesTheListAsItWas()
    {
        using var p = new PromotionGame();
        GameADControy.dataList.Add(new ShowDataType { gameID = "old" });
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(PromotionGame.Feed(ListA, 30)))
            .Add(ListA, WebResult.Fail("HTTP 500", 500));

        p.LoadFeed();

        // The old list is dropped when a list answer arrives, not when the request goes out, so a
        // failed request costs nothing.
        Assert.Equal(["old"], p.ListedIds());
    }

    /// <summary>
    /// Two lists load at once into the same dataList, and holding answers fixes the order in which
    /// they arrive. Game 1 is added first, then list B's answer clears it. Picture a2 belongs to
    /// the earlier list but still adds game 2 when it comes in late, and b3 adds game 3 after it.
    /// </summary>
    [Fact]
    public void TheLastListAnswerClearsWhatTheOtherAddedAndLatePicturesStillArrive()
    {
        using var p = new PromotionGame();
        var feed = $$"""{"allClose":0,"data":[{{Entry(Own, 1, ListA, 10)}},{{Entry(Own, 1, ListB, 20)}}]}""";
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(feed))
            .Add(ListA, WebResult.Ok(PromotionGame.List(("1", "http://img.test/a1.png", "a1"), ("2", "http://img.test/a2.png", "a2"))))
            .Add(ListB, WebResult.Ok(PromotionGame.List(("3", "http://img.test/b3.png", "b3"))))
            .AddPrefix("http://img.test/", WebResult.Ok(TestPictures.Png(2, 2, 1, 2, 3)))
            .Hold(ListB).Hold("http://img.test/a2.png").Hold("http://img.test/b3.png");

        p.LoadFeed();
        Assert.Equal(["1"], p.ListedIds());

        p.Web.Release(ListB);
        p.Settle();
        Assert.Empty(GameADControy.dataList);

        p.Web.Release("http://img.test/a2.png");
        p.Settle();
        p.Web.Release("http://img.test/b3.png");
        p.Settle();
        Assert.Equal(["2", "3"], p.ListedIds());
        // Both entries matched, and the share of the later one, 20, replaced the 10.
        Assert.Equal(20, p.Promotion.Proportion);
    }

    [Fact]
    public void AListOfMoreGamesThanTheCapFetchesOnlyTheFirstOnes()
    {
        using var p = new PromotionGame();
        // Five games more than the cap, with ids counting from 1.
        var games = Enumerable.Range(1, GameADControy.MaxGames + 5).Select(i => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), "http://img.test/" + i + ".png", "g")).ToArray();
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(PromotionGame.Feed(ListA, 30)))
            .Add(ListA, WebResult.Ok(PromotionGame.List(games)))
            .AddPrefix("http://img.test/", WebResult.Ok(TestPictures.Png(1, 1, 9, 9, 9)));

        p.LoadFeed();

        Assert.Equal(GameADControy.MaxGames, GameADControy.dataList.Count);
        // The feed, the list and one picture per kept game; the five games beyond the cap cost no
        // request.
        Assert.Equal(2 + GameADControy.MaxGames, p.PromotionRequests().Count);
        Assert.Equal(1, p.Game.CountLog("the rest are not loaded"));
    }

    /// <summary>
    /// LoadFeed is not called here, so a request can come from the launch alone. The other tests
    /// leave the setting off, which keeps a launch request out of their address lists.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void OnlyTheBuildSettingStartsTheFeedAtLaunch(bool atStart, int requests)
    {
        using var p = new PromotionGame(feedAtStart: atStart);
        p.Game.Host.Frames(10);

        Assert.Equal(requests, p.Web.CountOf(PromotionGame.FeedUrl));
        Assert.Equal(PromotionGame.FeedUrl, p.Promotion.urlHead);
        // The store id is text in the build settings and a number on the component.
        Assert.Equal(1234567, p.Promotion.dicID);
        Assert.False(p.Promotion.GetIsRead);
    }
}
