/*
 * Plays the promotion panel from its opening to its closing, through the game's own buttons and
 * keys. Games reach the static dataList either by a served feed or by adding a record directly,
 * and the panel opens either on a win, when the share allows it, or by calling ShowSelfAD. The
 * tests then compare what is visible with the addresses handed to the host's UrlOpener, the
 * analytics events and the log.
 */
using Cubefall.Game.Promotion;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Promotion;

public sealed class PromotionPanelTests
{
    private const string Store = PromotionGame.Store;

    [Fact]
    public void WinningLevelTwoWithAFeedShowsItsGameAndItsButtonOpensTheStorePage()
    {
        using var p = new PromotionGame();
        // A share of 100 turns every draw into a yes, so the win is certain to bring up the panel.
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(PromotionGame.Feed("http://promo.test/list.txt", 100)))
            .Add("http://promo.test/list.txt", WebResult.Ok(PromotionGame.List(("987654", "http://img.test/p.png", "方块跳跃"))))
            .Add("http://img.test/p.png", WebResult.Ok(TestPictures.Png(8, 6, 20, 200, 90)));
        var g = p.Game;
        p.LoadFeed();
        Assert.Single(GameADControy.dataList);

        g.Play(2);
        g.Win();
        g.Host.Run(1.05f);

        Assert.True(g.Visible("PassPanel"));
        Assert.True(g.Visible("OtherGame"));
        Assert.Equal("方块跳跃", g.Text("OtherGame/GameBtn/Text"));
        Assert.Equal(Store + "987654", g.Text("OtherGame/APPURl"));
        var picture = g.Host.Get("Canvas/OtherGame/GameBtn").GetComponent<UiImage>()!.Sprite;
        // The button shows the very sprite held by the record, not an equal copy.
        Assert.Same(GameADControy.dataList[0].img, picture);
        // The promotion takes the place of the interstitial on this win.
        Assert.Equal(0, g.CountLog("CallAdmob : showInterstitial"));

        g.Click("OtherGame/GameBtn");

        Assert.False(g.Visible("OtherGame"));
        Assert.True(g.Visible("PassPanel"));
        Assert.Equal([Store + "987654"], g.Host.UrlOpener.Opened);
        var events = g.Host.Analytics.Events.Select(e => (e.Name, e.Label)).ToArray();
        // The win is recorded first, then the showing and the click, both without a label.
        Assert.Equal([("level", "2"), ("SelfADShow", null), ("SelfADClick", null)], events);
    }

    /// <summary>
    /// An address passes when it is the store prefix followed by digits and nothing else. Leading
    /// zeros are kept as they are; a missing id, a trailing letter, a path, a query, a leading
    /// space or another host is turned down.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        // address in "APPURl", whether it is opened
        { Store + "42", true },
        { Store + "0012345", true },
        { "", false },
        { "javascript:alert(1)", false },
        { Store + "42a", false },
        { Store + "42/../../evil", false },
        { Store + "42?x=1", false },
        { Store, false },
        { "https://evil.test/cn/app/id42", false },
        { "file:///etc/passwd", false },
        { " " + Store + "42", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void TheButtonClosesThePanelAndOpensOnlyTheStorePageOfANumericId(string address, bool opened)
    {
        using var p = new PromotionGame();
        var g = p.Game;
        GameADControy.dataList.Add(new ShowDataType { gameID = "x", appUrl = address, introduce = "游戏" });
        g.Play(2);
        // Opens the panel without a win, so the share and its draw play no part.
        g.Ui.ShowSelfAD();
        g.Host.Run(0.5f);
        Assert.True(g.Visible("OtherGame"));

        g.Click("OtherGame/GameBtn");

        Assert.False(g.Visible("OtherGame"));
        Assert.Equal(opened ? [address] : [], g.Host.UrlOpener.Opened);
        // The game turns a bad address down itself, before the host's opener is asked; otherwise
        // it would be listed here.
        Assert.Empty(g.Host.UrlOpener.Refused);
        Assert.Equal(opened ? 1 : 0, g.Host.Analytics.CountOf("SelfADClick"));
        // An empty address closes the panel silently, while a refused one leaves one log line.
        // Neither counts as a click.
        var refusedLine = address.Length > 0 && !opened ? 1 : 0;
        Assert.Equal(refusedLine, g.CountLog("promotion: refused to open"));
        Assert.Equal(1, g.Host.Analytics.CountOf("SelfADShow"));
    }

    /// <summary>
    /// Each case gives either a button or a key and leaves the other null.
    /// </summary>
    [Theory]
    [InlineData("OtherGame/CloseBtn", null)]
    [InlineData(null, "ESCAPE")]
    public void TheCloseButtonAndEscapeCloseThePanelAloneAndOpenNothing(string? button, string? key)
    {
        using var p = new PromotionGame(settings: new MemorySettingsStore());
        var g = p.Game;
        GameADControy.dataList.Add(new ShowDataType { gameID = "1", appUrl = Store + "1", introduce = "游戏" });
        GameADControy.nInstace!.Proportion = 100;
        g.Play(2);
        g.Win();
        g.Host.Run(1.55f);
        Assert.True(g.Visible("OtherGame"));

        if (button is not null)
        {
            g.Click(button);
        }
        else
        {
            // Key must report the press as handled. The pass panel below has to stay open, so one
            // Escape closes just the topmost panel.
            Assert.True(g.Host.Key(key!));
        }

        Assert.False(g.Visible("OtherGame"));
        Assert.True(g.Visible("PassPanel"));
        Assert.True(g.Visible("GamePanel"));
        Assert.Empty(g.Host.UrlOpener.Opened);
        Assert.Equal(0, g.Host.Analytics.CountOf("SelfADClick"));
    }

    /// <summary>
    /// PromotionGame starts with an empty list, so ShowSelfAD finds no record; the request must not
    /// count as a showing.
    /// </summary>
    [Fact]
    public void AskedToShowWithNoGameReadyThePanelStaysShutAndSaysWhy()
    {
        using var p = new PromotionGame();
        p.Game.Ui.ShowSelfAD();
        p.Game.Host.Run(0.5f);

        Assert.False(p.Game.Visible("OtherGame"));
        Assert.Equal(1, p.Game.CountLog("promotion: asked to show the panel with no game ready"));
        Assert.Equal(0, p.Game.Host.Analytics.CountOf("SelfADShow"));
    }

    [Fact]
    public void ANewListReleasesThePicturesOfTheGamesItReplaces()
    {
        using var p = new PromotionGame();
        p.Web.Add(PromotionGame.FeedUrl, WebResult.Ok(PromotionGame.Feed("http://promo.test/list.txt", 100)))
            .Add("http://promo.test/list.txt", WebResult.Ok(PromotionGame.List(("1", "http://img.test/p.png", "x"))))
            .Add("http://img.test/p.png", WebResult.Ok(TestPictures.Png(2, 2, 1, 1, 1)));
        p.LoadFeed();
        // Taken before the second load, because afterwards the list no longer leads to this
        // picture.
        var first = GameADControy.dataList[0].img!.Picture;
        Assert.False(first.IsReleased);

        p.LoadFeed();

        Assert.True(first.IsReleased);
        Assert.False(GameADControy.dataList[0].img!.Picture.IsReleased);
        // The same address is decoded anew, so the released picture is not handed out again.
        Assert.NotSame(first, GameADControy.dataList[0].img!.Picture);
    }
}
