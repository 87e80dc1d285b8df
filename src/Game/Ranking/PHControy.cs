using Cubefall.Platform.Core;
using Cubefall.Platform.Logging;

namespace Cubefall.Game.Ranking;

/// <summary>
/// The client of the ranking server: uploads new best times and asks for the player's rank in the
/// city, the province or the whole country. The requests themselves come with the online ranking;
/// until then nothing is sent and no answer arrives.
/// </summary>
public sealed class PHControy : Component
{
    public static PHControy? nInstace;

    /// <summary>The receiver of the answer to the most recent rank query.</summary>
    public static CallFunc? dicCallFunc;

    private string phoneID = string.Empty;

    protected override void Awake()
    {
        nInstace = this;
        phoneID = Engine.Device.UniqueIdentifier;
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

    /// <summary>Uploads a new best time when a location is known; times of 0 or less are never sent.</summary>
    public void SaveWeb(int nLeve, int nTime)
    {
        if (nTime <= 0)
        {
            return;
        }
        var place = GetLocalPosition.nInstace;
        if (place is null || (place.nCity.Length == 0 && place.nProvince.Length == 0))
        {
            return;
        }
        // No server yet: the upload is only noted, and the note made only when someone reads it.
        if (Engine.Log.IsEnabled(LogLevel.Debug))
        {
            Engine.Log.Debug("PHControy: save level " + nLeve + ", " + nTime + " s (not sent)");
        }
    }

    public void GetCity(string nCity, int nLeve, int nTime, CallFunc callFunc) => Ask("city ", nCity, nLeve, nTime, callFunc);

    public void GetProvince(string nProvince, int nLeve, int nTime, CallFunc callFunc) => Ask("province ", nProvince, nLeve, nTime, callFunc);

    public void GetAll(int nLeve, int nTime, CallFunc callFunc) => Ask("all", string.Empty, nLeve, nTime, callFunc);

    private void Ask(string list, string region, int nLeve, int nTime, CallFunc callFunc)
    {
        // A level without a time has no rank to ask for.
        if (nTime <= 0)
        {
            return;
        }
        dicCallFunc = callFunc;
        if (Engine.Log.IsEnabled(LogLevel.Debug))
        {
            Engine.Log.Debug("PHControy: rank " + list + region + ", level " + nLeve + ", " + nTime + " s (not sent)");
        }
    }
}
