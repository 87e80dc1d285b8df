using Cubefall.Platform.Core;

namespace Cubefall.Game.Ranking;

/// <summary>
/// The player's city and province, kept in the settings store from the last good answer of the
/// IP-location service. The lookup itself comes with the online ranking; until then the stored
/// location (empty on a fresh install) is the one in use.
/// </summary>
public sealed class GetLocalPosition : Component
{
    public static GetLocalPosition? nInstace;

    public string nCity = string.Empty;
    public string nProvince = string.Empty;

    public const string cityName = "cityName";
    public const string provinceName = "provinceName";

    protected override void Awake()
    {
        nInstace = this;
        GetPosition();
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
}
