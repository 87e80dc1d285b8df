using System.Globalization;
using System.Text.Json.Nodes;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Json;

namespace Cubefall.Game.Promotion;

/// <summary>
/// Our cross-promotion: loads the feed from our server, the list of games it points to and their pictures,
/// and decides on each won level whether to promote one of them. Nothing starts the feed by itself; the
/// build setting PromotionFeedAtStart asks for it once at launch, and otherwise the list stays empty and
/// no promotion ever shows.
/// </summary>
public sealed class GameADControy : Component
{
    public static GameADControy? nInstace;

    /// <summary>Address of the feed file.</summary>
    public string urlHead = string.Empty;

    /// <summary>This game's own store identifier; the feed entry with it decides promotion here.</summary>
    public int dicID;

    /// <summary>Store page prefix; a numeric identifier follows it directly.</summary>
    private string appUrlHead = string.Empty;

    /// <summary>Chance in percent that a won level shows the promotion.</summary>
    public int Proportion;

    // Nothing sets it and nothing reads it but GetIsRead.
#pragma warning disable CS0649
    private bool isRead;
#pragma warning restore CS0649

    /// <summary>The promoted games ready to show, in the order their pictures arrived; shared by every instance.</summary>
    public static readonly List<ShowDataType> dataList = [];

    /// <summary>
    /// At most this many games of one list are fetched, and the list holds no more: each picture may take a
    /// few megabytes once decoded, and the feed comes from the network.
    /// </summary>
    public const int MaxGames = 32;

    public bool GetIsRead => isRead;

    /// <summary>The store page prefix in use, which <see cref="Screens.GameUI.OpenAppURl"/> holds addresses against.</summary>
    public string AppUrlHead => appUrlHead;

    protected override void Awake()
    {
        nInstace = this;
        var settings = Engine.GetService<BuildSettings>();
        if (settings is null)
        {
            return;
        }
        urlHead = settings.PromotionFeedUrl;
        appUrlHead = settings.StorePagePrefix;
        var id = settings.AppStoreId;
        if (id.Length > 0 && !int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out dicID))
        {
            dicID = 0;
            Engine.Log.Error("promotion: the build setting AppStoreId \"" + id + "\" is not a whole number; no feed entry will match");
        }
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>Loads the feed at <see cref="urlHead"/> and reads it; a failed request ends quietly.</summary>
    public async Task InitData()
    {
        var result = await Engine.Web.GetAsync(urlHead);
        if (result.IsError || result.Bytes.Length == 0)
        {
            return;
        }
        JXInitData(result.Text);
    }

    /// <summary>Reads feed text: every entry for this game that is switched on sets the share and fetches its list.</summary>
    public void JXInitData(string nData)
    {
        if (!JsonHelpers.TryParse(nData, out var root)
            || !JsonHelpers.HasMember(root, "allClose") || !JsonHelpers.HasMember(root, "data"))
        {
            return;
        }
        if (Text(root, "allClose") == "1")
        {
            Engine.Log.Error("继续执行下面");
            return;
        }
        var data = JsonHelpers.GetMember(root, "data");
        var own = dicID.ToString(CultureInfo.InvariantCulture);
        var count = JsonHelpers.Count(data is JsonArray ? data : null);
        for (var i = 0; i < count; i++)
        {
            var entry = JsonHelpers.GetItem(data, i);
            // The first entry that lacks a member ends the walk.
            if (!JsonHelpers.HasMember(entry, "id") || !JsonHelpers.HasMember(entry, "isClose")
                || !JsonHelpers.HasMember(entry, "dataUrl") || !JsonHelpers.HasMember(entry, "Proportion"))
            {
                break;
            }
            if (Text(entry, "id") != own || Text(entry, "isClose") != "1")
            {
                continue;
            }
            Proportion = int.TryParse(Text(entry, "Proportion"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var share) ? share : 0;
            _ = JXGameData(Text(entry, "dataUrl"));
        }
    }

    /// <summary>Loads one list of promoted games and reads it.</summary>
    public async Task JXGameData(string url)
    {
        var result = await Engine.Web.GetAsync(url);
        if (result.IsError || result.Bytes.Length == 0)
        {
            return;
        }
        JXADData(result.Text);
    }

    /// <summary>Reads list text: the list is emptied first, then every game's picture is fetched.</summary>
    private void JXADData(string nData)
    {
        // Pictures of these records are no longer shown from the list; the window may free what it made of them.
        foreach (var old in dataList)
        {
            old.img?.Picture.Release();
        }
        dataList.Clear();
        if (!JsonHelpers.TryParse(nData, out var root) || !JsonHelpers.HasMember(root, "data"))
        {
            return;
        }
        var data = JsonHelpers.GetMember(root, "data");
        var count = JsonHelpers.Count(data is JsonArray ? data : null);
        for (var i = 0; i < count; i++)
        {
            var item = JsonHelpers.GetItem(data, i);
            if (!JsonHelpers.HasMember(item, "id") || !JsonHelpers.HasMember(item, "imgUrl") || !JsonHelpers.HasMember(item, "introduce"))
            {
                break;
            }
            if (i >= MaxGames)
            {
                Engine.Log.Error("promotion: the list has more than " + MaxGames.ToString(CultureInfo.InvariantCulture) + " games; the rest are not loaded");
                break;
            }
            var gameID = Text(item, "id");
            // The lists carry no name; the identifier stands in for it.
            _ = LoadImg(gameID, Text(item, "imgUrl"), gameID, Text(item, "introduce"));
        }
    }

    /// <summary>Loads one picture; a game whose picture fails to load or decode is not promoted.</summary>
    public async Task LoadImg(string gameID, string imgUrl, string gameName, string introduce)
    {
        var result = await Engine.Web.GetAsync(imgUrl);
        if (result.IsError)
        {
            return;
        }
        if (!Engine.Pictures.TryDecode(result.Bytes, out var picture, out var error))
        {
            Engine.Log.Info("promotion: picture " + imgUrl + " left out: " + error);
            return;
        }
        if (dataList.Count >= MaxGames)
        {
            return;
        }
        dataList.Add(new ShowDataType
        {
            gameID = gameID,
            name = gameName,
            introduce = introduce,
            appUrl = appUrlHead + gameID,
            img = Sprite.Whole(picture),
        });
    }

    /// <summary>Whether to promote now: never with an empty list, else a fresh draw from 0 to 99 under the share.</summary>
    public bool ISRead()
    {
        if (dataList.Count == 0)
        {
            return false;
        }
        return Engine.Random.Range(0, 100) < Proportion;
    }

    /// <summary>A promoted game at random; only call it right after <see cref="ISRead"/> said yes.</summary>
    public ShowDataType GetADData() => dataList[Engine.Random.Range(0, dataList.Count)];

    private static string Text(JsonNode? node, string member) => JsonHelpers.TextForm(JsonHelpers.GetMember(node, member));
}
