using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Json;

namespace Cubefall.Game.Ranking;

/// <summary>
/// The player's city and province. The IP-location service is asked once per start; the last answer it
/// gave that we accepted is kept in the settings store, so a location is there at once on the next start
/// and also when the service cannot be reached.
/// </summary>
public sealed class GetLocalPosition : Component
{
    public static GetLocalPosition? nInstace;

    public string nCity = string.Empty;
    public string nProvince = string.Empty;

    // A secret of the build: it goes into the request and nowhere else (no log line carries the address).
    private string appKey = string.Empty;

    public const string cityName = "cityName";
    public const string provinceName = "provinceName";

    protected override void Awake()
    {
        nInstace = this;
        var settings = Engine.GetService<BuildSettings>();
        appKey = settings?.IpLocationAccessKey ?? string.Empty;
        var url = (settings?.IpLocationBaseUrl ?? string.Empty) + "/location/ip?ak=" + Uri.EscapeDataString(appKey) + "&coor=bd09ll";
        // The stored location is current until (and unless) the service answers.
        GetPosition();
        StartCoroutine(Request(url));
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void GetPosition()
    {
        var store = Engine.Settings;
        nCity = store.GetString(cityName);
        nProvince = store.GetString(provinceName);
    }

    public void SavePosition(string nCity, string nProvince)
    {
        var store = Engine.Settings;
        store.SetString(cityName, nCity);
        store.SetString(provinceName, nProvince);
        store.Save();
    }

    /// <summary>One lookup: an accepted answer replaces both texts, in memory and in the store; anything else keeps the stored ones.</summary>
    public async Task Request(string url)
    {
        var result = await Engine.Web.GetAsync(url);
        // The scene went away while we waited (the game is closing): nobody is left to tell.
        if (Node.IsDestroyed)
        {
            return;
        }
        if (result.IsError)
        {
            Engine.Log.Error(" 网络错误！！请检查网络 ");
            return;
        }
        var body = result.Text;
        // The service reports its own failures in the body; any "error" in it, in any case, rejects the answer.
        if (body.ToLowerInvariant().Contains("error", StringComparison.Ordinal))
        {
            Engine.Log.Error(" 有错误!");
            return;
        }
        if (!JsonHelpers.TryParse(body, out var root))
        {
            return;
        }
        var detail = JsonHelpers.GetMember(JsonHelpers.GetMember(root, "content"), "address_detail");
        if (!JsonHelpers.IsObject(detail) || !JsonHelpers.HasMember(detail, "city") || !JsonHelpers.HasMember(detail, "province"))
        {
            return;
        }
        nCity = JsonHelpers.TextForm(JsonHelpers.GetMember(detail, "city"));
        nProvince = JsonHelpers.TextForm(JsonHelpers.GetMember(detail, "province"));
        SavePosition(nCity, nProvince);
    }
}
