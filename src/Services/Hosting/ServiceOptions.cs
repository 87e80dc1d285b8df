using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Hosting;

/// <summary>
/// Everything the companion services can be started with; the defaults are a player's own machine, matching
/// the game's shipped build settings. <see cref="ServiceCommandLine"/> fills it from the command line.
/// </summary>
public sealed class ServiceOptions
{
    /// <summary>
    /// The access key of the location API on a development machine, the same as the game's shipped
    /// IpLocationAccessKey, so the two work together out of the box. Operators set their own.
    /// </summary>
    public const string DevelopmentAccessKey = "CubefallDevKey2026LocalOnly00001";

    public const int DefaultRankingPort = 8080;
    public const int DefaultLocationPort = 8081;
    public const int DefaultRateLimitPerKey = 600;
    public const int DefaultRateLimitPerAddress = 6000;

    /// <summary>Refused above this: the query string, and any request body.</summary>
    public const int MaxRequestBytes = 8 * 1024;

    /// <summary>"sqlite:PATH", "redis:HOST:PORT" or "memory".</summary>
    public string Store { get; set; } = "sqlite:" + DefaultDatabasePath();

    /// <summary>The first part of every Redis key, so deployments (or tests) can share one Redis.</summary>
    public string RedisPrefix { get; set; } = "cubefall";

    /// <summary>The IP address both listeners bind to.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Ranking API and promotion feed; 0 takes a free port.</summary>
    public int RankingPort { get; set; } = DefaultRankingPort;

    /// <summary>Location API; 0 takes a free port.</summary>
    public int LocationPort { get; set; } = DefaultLocationPort;

    /// <summary>The address players reach the ranking server at, written into the feed's links; null: the bound address.</summary>
    public string? PublicUrl { get; set; }

    public string PromotionDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "services", "promotion");

    public string RegionsFile { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "services", "ip-regions.csv");

    /// <summary>The region loopback and private addresses are placed in.</summary>
    public string HomeCity { get; set; } = "杭州市";

    public string HomeProvince { get; set; } = "浙江省";

    /// <summary>A secret: compared in constant time, never logged or printed.</summary>
    public string AccessKey { get; set; } = DevelopmentAccessKey;

    /// <summary>Requests a minute per device key; 0 turns the limit off.</summary>
    public int RateLimitPerKey { get; set; } = DefaultRateLimitPerKey;

    /// <summary>Requests a minute per client address; 0 turns the limit off.</summary>
    public int RateLimitPerAddress { get; set; } = DefaultRateLimitPerAddress;

    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    /// <summary>One JSON object a line instead of plain text.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>$XDG_DATA_HOME/cubefall-services/ranking.db, or under ~/.local/share when that is not set.</summary>
    public static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "cubefall-services", "ranking.db");
    }

    // Never print the key by accident.
    public override string ToString() => "ServiceOptions (store " + Store + ", ranking port " + RankingPort + ", location port " + LocationPort + ")";
}
