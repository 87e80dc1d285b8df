namespace Cubefall.Platform.Config;

/// <summary>
/// The values that ship with a build rather than live in code: service addresses, store and ad
/// identifiers, the analytics key. Read once at start (see <see cref="BuildSettingsLoader"/>) and handed
/// to the game through <c>EngineServices.Extras</c>. Every key exists; a key nobody set is empty.
/// </summary>
public sealed class BuildSettings
{
    public const string RankingServerBaseUrlKey = "RankingServerBaseUrl";
    public const string IpLocationBaseUrlKey = "IpLocationBaseUrl";
    public const string IpLocationAccessKeyKey = "IpLocationAccessKey";
    public const string PromotionFeedUrlKey = "PromotionFeedUrl";
    public const string AppStoreIdKey = "AppStoreId";
    public const string StorePagePrefixKey = "StorePagePrefix";
    public const string AdMobAppIdKey = "AdMobAppId";
    public const string AdMobInterstitialIdKey = "AdMobInterstitialId";
    public const string AdMobRewardedVideoIdKey = "AdMobRewardedVideoId";
    public const string AdMobBannerIdKey = "AdMobBannerId";
    public const string UmengAppKeyKey = "UmengAppKey";
    public const string PromotionFeedAtStartKey = "PromotionFeedAtStart";

    /// <summary>Every key, in the order the README lists them.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        RankingServerBaseUrlKey, IpLocationBaseUrlKey, IpLocationAccessKeyKey, PromotionFeedUrlKey,
        AppStoreIdKey, StorePagePrefixKey, AdMobAppIdKey, AdMobInterstitialIdKey, AdMobRewardedVideoIdKey,
        AdMobBannerIdKey, UmengAppKeyKey, PromotionFeedAtStartKey,
    ];

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public BuildSettings(IReadOnlyDictionary<string, string>? values = null)
    {
        foreach (var key in Keys)
        {
            _values[key] = values is not null && values.TryGetValue(key, out var v) ? v : string.Empty;
        }
    }

    public string RankingServerBaseUrl => _values[RankingServerBaseUrlKey];
    public string IpLocationBaseUrl => _values[IpLocationBaseUrlKey];

    /// <summary>A secret: never logged, never printed. <see cref="Describe"/> masks it.</summary>
    public string IpLocationAccessKey => _values[IpLocationAccessKeyKey];
    public string PromotionFeedUrl => _values[PromotionFeedUrlKey];
    public string AppStoreId => _values[AppStoreIdKey];
    public string StorePagePrefix => _values[StorePagePrefixKey];
    public string AdMobAppId => _values[AdMobAppIdKey];
    public string AdMobInterstitialId => _values[AdMobInterstitialIdKey];
    public string AdMobRewardedVideoId => _values[AdMobRewardedVideoIdKey];
    public string AdMobBannerId => _values[AdMobBannerIdKey];
    public string UmengAppKey => _values[UmengAppKeyKey];

    /// <summary>Load the cross-promotion feed once at start ("true"); off ("false" or empty) by default, so no promotion shows.</summary>
    public bool PromotionFeedAtStart => string.Equals(_values[PromotionFeedAtStartKey], "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of a key by name; throws for a key that does not exist.</summary>
    public string this[string key] => _values.TryGetValue(key, out var v)
        ? v
        : throw new KeyNotFoundException("no build setting called " + key);

    public static bool IsKnownKey(string key) => Keys.Contains(key, StringComparer.Ordinal);

    /// <summary>Keys whose values must never reach a log or a terminal.</summary>
    public static bool IsSecret(string key) => string.Equals(key, IpLocationAccessKeyKey, StringComparison.Ordinal);

    /// <summary>Keys that hold an http or https address (or nothing).</summary>
    public static bool IsAddress(string key) =>
        key is RankingServerBaseUrlKey or IpLocationBaseUrlKey or PromotionFeedUrlKey or StorePagePrefixKey;

    /// <summary>Keys that hold a switch: "true" or "false" (or nothing, which is off).</summary>
    public static bool IsSwitch(string key) => string.Equals(key, PromotionFeedAtStartKey, StringComparison.Ordinal);

    /// <summary>One "key = value" line per key for logs; secrets show only whether they are set.</summary>
    public string Describe()
    {
        var lines = new List<string>(Keys.Count);
        foreach (var key in Keys)
        {
            var value = _values[key];
            var shown = IsSecret(key) ? (value.Length == 0 ? "(empty)" : "(set, hidden)") : (value.Length == 0 ? "(empty)" : value);
            lines.Add(key + " = " + shown);
        }
        return string.Join(Environment.NewLine, lines);
    }

    // A settings object must never print its secret by accident (string interpolation, a debugger, a log line).
    public override string ToString() => "BuildSettings (" + Keys.Count + " keys)";
}
