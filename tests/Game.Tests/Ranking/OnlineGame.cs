using Cubefall.Game.Ranking;
using Cubefall.Game.Tests.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Ranking;

/// <summary>
/// The game scene on the screen tests' levels, with build settings that point at a made-up ranking
/// server and location service, both answered by the headless host's table of web answers. The table is
/// filled before the scene wakes, since the location is asked for at creation.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public const string RankBase = "http://rank.test:8080";
    public const string LocationBase = "http://where.test:8081";
    public const string AccessKey = "k3Y0fTh1sT35tS3rv1c3abcdefghijk7";
    // Needs escaping in a query, so the key parameter shows the encoding too.
    public const string DeviceId = "device+7 a";
    public const string NetworkError = " 网络错误！！请检查网络 ";

    private readonly string _rankBase;

    /// <param name="rankBase">The ranking server's base address (a real one for a test against the real server).</param>
    public OnlineGame(string city = "", string province = "", Action<FakeWebClient>? web = null, MemorySettingsStore? settings = null,
        string accessKey = AccessKey, string rankBase = RankBase, string locationBase = LocationBase, string deviceId = DeviceId)
    {
        _rankBase = rankBase;
        Settings = settings ?? new MemorySettingsStore();
        if (settings is null)
        {
            Settings.SetString("cityName", city);
            Settings.SetString("provinceName", province);
        }
        Game = new ScreenGame(Settings, prepare: host =>
        {
            host.Services.Extras[typeof(BuildSettings)] = new BuildSettings(new Dictionary<string, string>
            {
                [BuildSettings.RankingServerBaseUrlKey] = rankBase,
                [BuildSettings.IpLocationBaseUrlKey] = locationBase,
                [BuildSettings.IpLocationAccessKeyKey] = accessKey,
            });
            host.Device.UniqueIdentifier = deviceId;
            web?.Invoke(host.Web);
        });
    }

    public ScreenGame Game { get; }
    public MemorySettingsStore Settings { get; }
    public FakeWebClient Web => Game.Host.Web;
    public GetLocalPosition Place => GetLocalPosition.nInstace!;
    public PHControy Client => PHControy.nInstace!;

    /// <summary>A location answer of the service's shape.</summary>
    public static string LocationAnswer(string city, string province) =>
        "{\"address\":\"CN|x|y\",\"content\":{\"address\":\"somewhere\",\"address_detail\":{\"city\":\"" + city
        + "\",\"city_code\":1,\"province\":\"" + province + "\"},\"point\":{\"x\":\"1\",\"y\":\"2\"}},\"status\":0}";

    public static WebResult Rank(string rank) => WebResult.Ok("{\"rank\":" + rank + ",\"total\":900}");

    /// <summary>Addresses asked below a path of the ranking server ("/vrel/city.php"), in order.</summary>
    public List<string> Sent(string path)
    {
        var prefix = _rankBase + path;
        var sent = new List<string>();
        foreach (var url in Web.Requests)
        {
            if (url.StartsWith(prefix, StringComparison.Ordinal))
            {
                sent.Add(url);
            }
        }
        return sent;
    }

    /// <summary>The ranking server's paths asked, in order, without the base and the query.</summary>
    public List<string> RankPaths()
    {
        var paths = new List<string>();
        foreach (var url in Web.Requests)
        {
            if (url.StartsWith(_rankBase, StringComparison.Ordinal))
            {
                var path = url[_rankBase.Length..];
                var q = path.IndexOf('?', StringComparison.Ordinal);
                paths.Add(q < 0 ? path : path[..q]);
            }
        }
        return paths;
    }

    public int Errors(string line) => Game.Host.LogSink.Errors.Count(e => e == line);

    /// <summary>A few frames: enough for every answer in the table to come back and any follow-up to be answered too.</summary>
    public void Settle() => Game.Host.Frames(10);

    public void Dispose() => Game.Dispose();
}
