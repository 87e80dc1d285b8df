using System.Globalization;
using System.Text;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Json;

namespace Cubefall.Game.Ranking;

/// <summary>
/// The one client of the ranking server: uploads new best times and asks for the player's rank in the
/// city, the province or the whole country. Every request is a GET with its values in the query string;
/// each runs as its own routine and ends after its one answer.
/// </summary>
public sealed class PHControy : Component
{
    public static PHControy? nInstace;

    private string phoneID = string.Empty;
    private string chnl_id = "1";
    private string plat_id = "1";

    /// <summary>The receiver of the answer to the most recent rank query; every answer goes to whoever is here when it arrives.</summary>
    public static CallFunc? dicCallFunc;

    private string baseUrl = string.Empty;
    private string cityUrl = "/vrel/city.php?";
    private string provinceUrl = "/vrel/province.php?";
    private string countryUrl = "/vrel/country.php?";

    private const string NetworkError = " 网络错误！！请检查网络 ";
    private const string Country = "全国";

    protected override void Awake()
    {
        nInstace = this;
        phoneID = Engine.Device.UniqueIdentifier;
        // The paths follow the base address directly, so a slash at its end would double.
        baseUrl = (Engine.GetService<BuildSettings>()?.RankingServerBaseUrl ?? string.Empty).TrimEnd('/');
        cityUrl = baseUrl + "/vrel/city.php?";
        provinceUrl = baseUrl + "/vrel/province.php?";
        countryUrl = baseUrl + "/vrel/country.php?";
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
            dicCallFunc = null;
        }
    }

    /// <summary>The device identifier the server knows this player by.</summary>
    public string PhoneId => phoneID;

    /// <summary>Uploads a level's new best time with the known location; without a time or a location nothing is sent, then or later.</summary>
    public void SaveWeb(int nLeve, int nTime)
    {
        if (nTime <= 0)
        {
            return;
        }
        var place = GetLocalPosition.nInstace;
        var city = place?.nCity ?? string.Empty;
        var province = place?.nProvince ?? string.Empty;
        if (city.Length > 0 || province.Length > 0)
        {
            StartCoroutine(SaveData(city, province, nLeve, nTime));
        }
    }

    /// <summary>The upload itself. The server's answer is not read: a lost upload costs nothing but that rank.</summary>
    public async Task SaveData(string nCity, string nProvince, int nLeve, int nTime)
    {
        var url = baseUrl + "/vrel/save.php?plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id)
            + "&city=" + Q(nCity) + "&province=" + Q(nProvince)
            + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime);
        await Engine.Web.GetAsync(url);
    }

    public void GetCity(string nCity, int nLeve, int nTime, CallFunc callFunc)
    {
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        StartCoroutine(GetPH(cityUrl, nCity, nLeve, nTime));
    }

    public void GetProvince(string nProvince, int nLeve, int nTime, CallFunc callFunc)
    {
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        StartCoroutine(GetPHProvince(provinceUrl, nProvince, nLeve, nTime));
    }

    public void GetAll(int nLeve, int nTime, CallFunc callFunc)
    {
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        StartCoroutine(GetPHAll(nLeve, nTime));
    }

    public Task GetPH(string url, string nCity, int nLeve, int nTime) =>
        AskRank(url + "plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id) + "&city=" + Q(StringToUnicode(nCity))
            + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime), "city", nCity);

    public Task GetPHProvince(string url, string nProvince, int nLeve, int nTime) =>
        AskRank(url + "plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id) + "&province=" + Q(StringToUnicode(nProvince))
            + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime), "province", nProvince);

    public Task GetPHAll(int nLeve, int nTime) =>
        AskRank(countryUrl + "plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id)
            + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime), "all", Country);

    /// <summary>
    /// Region names travel as \uXXXX escapes of their UTF-16 units, every unit escaped, letters and digits
    /// included, in upper-case hexadecimal: "abc" is \u0061\u0062\u0063.
    /// </summary>
    public static string StringToUnicode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var text = new StringBuilder(s.Length * 6);
        foreach (var unit in s)
        {
            text.Append("\\u").Append(((int)unit).ToString("X4", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private async Task AskRank(string url, string nType, string region)
    {
        var result = await Engine.Web.GetAsync(url);
        // The scene went away while we waited (the game is closing): the answer has nowhere to go.
        if (Node.IsDestroyed)
        {
            return;
        }
        if (result.IsError)
        {
            Engine.Log.Error(NetworkError);
            return;
        }
        var body = result.Text;
        if (!body.Contains("rank", StringComparison.Ordinal))
        {
            return;
        }
        if (!JsonHelpers.TryParse(body, out var root) || !JsonHelpers.HasMember(root, "rank"))
        {
            return;
        }
        // Whoever asked last gets the answer: every query of this game registers the same receiver.
        dicCallFunc?.Invoke(JsonHelpers.TextForm(JsonHelpers.GetMember(root, "rank")), nType, region);
    }

    // Every value in the standard query encoding (UTF-8 percent escapes), so the server's ordinary
    // decoding gives back exactly the text we meant.
    private static string Q(string value) => Uri.EscapeDataString(value);

    private static string Q(int value) => value.ToString(CultureInfo.InvariantCulture);
}
