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
    public const string AdMobNativeBannerIdKey = "AdMobNativeBannerId";
    public const string UmengAppKeyKey = "UmengAppKey";
    public const string AdNetworkKey = "AdNetwork";
    public const string SimulatedAdLoadSecondsKey = "SimulatedAdLoadSeconds";
    public const string SimulatedVideoSecondsKey = "SimulatedVideoSeconds";
    public const string PromotionFeedAtStartKey = "PromotionFeedAtStart";

    /// <summary>Every key, in the order the README lists them.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        RankingServerBaseUrlKey, IpLocationBaseUrlKey, IpLocationAccessKeyKey, PromotionFeedUrlKey,
        AppStoreIdKey, StorePagePrefixKey, AdMobAppIdKey, AdMobInterstitialIdKey, AdMobRewardedVideoIdKey,
        AdMobBannerIdKey, AdMobNativeBannerIdKey, UmengAppKeyKey, AdNetworkKey, SimulatedAdLoadSecondsKey,
        SimulatedVideoSecondsKey, PromotionFeedAtStartKey,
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
    public string AdMobNativeBannerId => _values[AdMobNativeBannerIdKey];
    public string UmengAppKey => _values[UmengAppKeyKey];

    /// <summary>The ad network behind the ad bridge on the desktop: "simulated" (also when empty) or "none".</summary>
    public string AdNetwork => _values[AdNetworkKey];
    public string SimulatedAdLoadSeconds => _values[SimulatedAdLoadSecondsKey];
    public string SimulatedVideoSeconds => _values[SimulatedVideoSecondsKey];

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

    /// <summary>
    /// What is wrong with a value of a key, or null when it is fine. An empty value is always fine (not set).
    /// The AdMob application ID is "ca-app-pub-", 16 digits, "~", 10 digits; an ad-unit ID the same with "/".
    /// </summary>
    public static string? Check(string key, string value)
    {
        if (value.Length == 0)
        {
            return null;
        }
        switch (key)
        {
            case AdMobAppIdKey:
                return IsAdMobId(value, '~') ? null : "is not an AdMob application ID (ca-app-pub-, 16 digits, ~, 10 digits)";
            case AdMobInterstitialIdKey or AdMobRewardedVideoIdKey or AdMobBannerIdKey or AdMobNativeBannerIdKey:
                return IsAdMobId(value, '/') ? null : "is not an AdMob ad-unit ID (ca-app-pub-, 16 digits, /, 10 digits)";
            case AdNetworkKey:
                return value is "simulated" or "none" ? null : "is not an ad network (simulated or none)";
            case PromotionFeedAtStartKey:
                return string.Equals(value, "true", StringComparison.OrdinalIgnoreCase) || string.Equals(value, "false", StringComparison.OrdinalIgnoreCase)
                    ? null : "is neither \"true\" nor \"false\"";
            case SimulatedAdLoadSecondsKey or SimulatedVideoSecondsKey:
                return double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
                    && seconds >= 0 && seconds <= 3600 ? null : "is not a number of seconds from 0 to 3600";
            default:
                if (IsAddress(key))
                {
                    return Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                        ? null : "is not an http or https address";
                }
                return null;
        }
    }

    private static bool IsAdMobId(string value, char separator)
    {
        const string prefix = "ca-app-pub-";
        if (value.Length != prefix.Length + 16 + 1 + 10 || !value.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        for (var i = prefix.Length; i < value.Length; i++)
        {
            var expected = i == prefix.Length + 16 ? separator : '0';
            var c = value[i];
            if (expected == separator ? c != separator : c is < '0' or > '9')
            {
                return false;
            }
        }
        return true;
    }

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
