using System.Globalization;
using System.Text;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Ranking;

/// <summary>
/// The one client of the ranking server: uploads new best times and asks for the player's rank in the
/// city, the province or the whole country. Every request is a GET with its values in the query string;
/// each ends after its one answer, which comes back on the main thread between frames.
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

    // The addresses last sent, one per kind of request, and the request records free for the next ones.
    private RankAddress saveAddress = new();
    private RankAddress cityAddress = new();
    private RankAddress provinceAddress = new();
    private RankAddress countryAddress = new();
    private Stack<RankCall> spareCalls = new();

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

    // A copy keeps its own records: the original's answer to the original.
    protected override void OnCloned(Component original)
    {
        saveAddress = new RankAddress();
        cityAddress = new RankAddress();
        provinceAddress = new RankAddress();
        countryAddress = new RankAddress();
        spareCalls = new Stack<RankCall>();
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
            SaveData(city, province, nLeve, nTime);
        }
    }

    /// <summary>The upload itself. The server's answer is not read: a lost upload costs nothing but that rank.</summary>
    public void SaveData(string nCity, string nProvince, int nLeve, int nTime)
    {
        var url = saveAddress.Matches(baseUrl, nCity, nProvince, nLeve, nTime)
            ? saveAddress.Url
            : saveAddress.Keep(baseUrl, nCity, nProvince, nLeve, nTime,
                baseUrl + "/vrel/save.php?plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id)
                + "&city=" + Q(nCity) + "&province=" + Q(nProvince)
                + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime));
        Send(url, null, string.Empty);
    }

    public void GetCity(string nCity, int nLeve, int nTime, CallFunc callFunc)
    {
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        GetPH(cityUrl, nCity, nLeve, nTime);
    }

    public void GetProvince(string nProvince, int nLeve, int nTime, CallFunc callFunc)
    {
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        GetPHProvince(provinceUrl, nProvince, nLeve, nTime);
    }

    public void GetAll(int nLeve, int nTime, CallFunc callFunc)
    {
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        GetPHAll(nLeve, nTime);
    }

    // The three rank queries. Each address is built when one of its values changes and kept, so the
    // queries of a level played again build nothing; the request itself goes through the engine's
    // queue of web requests, whose answers come back between frames.
    public void GetPH(string url, string nCity, int nLeve, int nTime) =>
        Send(cityAddress.Matches(url, nCity, string.Empty, nLeve, nTime)
            ? cityAddress.Url
            : cityAddress.Keep(url, nCity, string.Empty, nLeve, nTime,
                url + "plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id) + "&city=" + Q(StringToUnicode(nCity))
                + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime)),
            "city", nCity);

    public void GetPHProvince(string url, string nProvince, int nLeve, int nTime) =>
        Send(provinceAddress.Matches(url, nProvince, string.Empty, nLeve, nTime)
            ? provinceAddress.Url
            : provinceAddress.Keep(url, nProvince, string.Empty, nLeve, nTime,
                url + "plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id) + "&province=" + Q(StringToUnicode(nProvince))
                + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime)),
            "province", nProvince);

    public void GetPHAll(int nLeve, int nTime) =>
        Send(countryAddress.Matches(countryUrl, string.Empty, string.Empty, nLeve, nTime)
            ? countryAddress.Url
            : countryAddress.Keep(countryUrl, string.Empty, string.Empty, nLeve, nTime,
                countryUrl + "plat_id=" + Q(plat_id) + "&chnl_id=" + Q(chnl_id)
                + "&key=" + Q(phoneID) + "&stage=" + Q(nLeve) + "&utime=" + Q(nTime)),
            "all", Country);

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

    private void Send(string url, string? nType, string region)
    {
        if (!spareCalls.TryPop(out var call))
        {
            call = new RankCall(this);
        }
        Engine.Requests.Send(url, call.For(nType, region));
    }

    /// <summary>An answer, on the main thread: a rank goes to the receiver registered last; a failed query is logged.</summary>
    internal void Answered(RankCall call, string? nType, string region, bool failed, string? rank)
    {
        spareCalls.Push(call);
        // The scene went away while we waited (the game is closing): the answer has nowhere to go.
        if (nType is null || Node.IsDestroyed)
        {
            return;
        }
        if (failed)
        {
            Engine.Log.Error(NetworkError);
            return;
        }
        // Whoever asked last gets the answer: every query of this game registers the same receiver.
        if (rank is not null)
        {
            dicCallFunc?.Invoke(rank, nType, region);
        }
    }

    // Every value in the standard query encoding (UTF-8 percent escapes), so the server's ordinary
    // decoding gives back exactly the text we meant.
    private static string Q(string value) => Uri.EscapeDataString(value);

    private static string Q(int value) => value.ToString(CultureInfo.InvariantCulture);
}
