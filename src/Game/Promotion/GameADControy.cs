using Cubefall.Platform.Core;

namespace Cubefall.Game.Promotion;

/// <summary>
/// Decides whether a won level promotes another of our games. The feed that fills the list comes with
/// the promotion work; nothing loads it at launch, so the list stays empty and no promotion shows.
/// </summary>
public sealed class GameADControy : Component
{
    public static GameADControy? nInstace;

    /// <summary>The promoted games ready to show, shared by every instance.</summary>
    public static readonly List<ShowDataType> dataList = [];

    /// <summary>Chance in percent that a won level shows the promotion.</summary>
    public int Proportion;

    protected override void Awake() => nInstace = this;

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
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
}
