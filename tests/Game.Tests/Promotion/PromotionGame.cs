using Cubefall.Game.Promotion;
using Cubefall.Game.Tests.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Promotion;

/// <summary>
/// The game on the screen tests' levels with the promotion's build settings and a feed served by the fake
/// web client. The shared list of promoted games starts empty and is cleared again when the engine shuts down.
/// </summary>
internal sealed class PromotionGame : IDisposable
{
    public const string FeedUrl = "http://promo.test/MyGame/ADShow.txt";
    public const string Store = "https://store.test/cn/app/id";
    public const string OwnId = "1234567";
    public const float Frame = ScreenGame.Frame;

    public PromotionGame(bool feedAtStart = false, MemorySettingsStore? settings = null)
    {
        // The location and the rank are asked for here too; they wait unanswered, so they neither log nor show anything.
        Game = new ScreenGame(settings, buildSettings: Settings(feedAtStart),
            prepare: host => host.Web.HoldPrefix(RankingBase).HoldPrefix(LocationBase));
    }

    private const string RankingBase = "http://rank.test";
    private const string LocationBase = "http://where.test";

    public ScreenGame Game { get; }
    public FakeWebClient Web => Game.Host.Web;
    public GameADControy Promotion => GameADControy.nInstace!;

    public static BuildSettings Settings(bool feedAtStart) => new(new Dictionary<string, string>
    {
        [BuildSettings.PromotionFeedUrlKey] = FeedUrl,
        [BuildSettings.AppStoreIdKey] = OwnId,
        [BuildSettings.StorePagePrefixKey] = Store,
        [BuildSettings.UmengAppKeyKey] = "0123456789abcdef01234567",
        [BuildSettings.PromotionFeedAtStartKey] = feedAtStart ? "true" : "false",
        [BuildSettings.RankingServerBaseUrlKey] = RankingBase,
        [BuildSettings.IpLocationBaseUrlKey] = LocationBase,
    });

    /// <summary>A feed with one entry for this game that is on, with this share and list address.</summary>
    public static string Feed(string listUrl, int proportion) =>
        $$"""{"allClose":0,"data":[{"id":{{OwnId}},"isClose":1,"dataUrl":"{{listUrl}}","Proportion":{{proportion}}}]}""";

    /// <summary>A list of games, each (id, picture address, introduction).</summary>
    public static string List(params (string Id, string Img, string Introduce)[] games) =>
        "{\"data\":[" + string.Join(",", games.Select(g => $$"""{"id":"{{g.Id}}","imgUrl":"{{g.Img}}","introduce":"{{g.Introduce}}"}""")) + "]}";

    /// <summary>Loads the feed as the start does, and lets every answer arrive.</summary>
    public void LoadFeed()
    {
        _ = Promotion.InitData();
        Settle();
    }

    public void Settle() => Game.Host.Frames(4);

    public string[] ListedIds() => GameADControy.dataList.Select(d => d.gameID).ToArray();

    /// <summary>The addresses asked of everything but the ranking and the location.</summary>
    public List<string> PromotionRequests() => Web.Requests
        .Where(url => !url.StartsWith(RankingBase, StringComparison.Ordinal) && !url.StartsWith(LocationBase, StringComparison.Ordinal))
        .ToList();

    public int Errors => Game.Host.LogSink.Entries.Count(e => e.Level == LogLevel.Error);

    public void Dispose() => Game.Dispose();
}
