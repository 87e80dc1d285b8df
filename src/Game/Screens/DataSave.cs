using System.Globalization;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Screens;

/// <summary>
/// The player's progress in the settings store: the highest unlocked level, the gold balance and the
/// best time of every level. Nothing is kept in memory; every write is saved at once. Values are held
/// to what the game can use as they are read: a hand-edited or damaged file must not lock the level
/// grid, show a debt or keep a record that can never be beaten.
/// </summary>
public static class DataSave
{
    public static readonly string MaxLeve = "MaxLeve";
    public static readonly string GoldName = "GoldNumber";
    private static readonly string BestScore = "BestScore_";

    /// <summary>Gold paid for every won level.</summary>
    public static readonly int goldLeveNumber = 1;

    /// <summary>Gold paid for a rewarded video watched to the end.</summary>
    public static readonly int goldADNumber = 20;

    /// <summary>Change of the balance when a lost level is skipped; its negation is the balance a skip needs.</summary>
    public static readonly int overNextLeve = -20;

    /// <summary>The highest "MaxLeve" that means anything: every level won, the all-cleared panel next.</summary>
    public static readonly int MaxUnlock = GameData.maxLeve + 1;

    private static ISettingsStore Store => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Settings;

    public static void SetMaxLeve(int nLeve)
    {
        var store = Store;
        if (store.GetInt(MaxLeve) < nLeve)
        {
            store.SetInt(MaxLeve, nLeve);
            store.Save();
        }
    }

    public static int GetMaxLeve()
    {
        var stored = Store.GetInt(MaxLeve);
        if (stored > 0)
        {
            return Math.Min(stored, MaxUnlock);
        }
        SetMaxLeve(1);
        return 1;
    }

    public static int GetGoldNumber() => Math.Max(0, Store.GetInt(GoldName));

    public static void SetGoldNumber(int goldNumber)
    {
        var store = Store;
        store.SetInt(GoldName, goldNumber);
        store.Save();
    }

    /// <summary>The record of a level in seconds; 0, no record, also for a stored time below 0.</summary>
    public static int GetBestTime(int nLeve) => Math.Max(0, Store.GetInt(BestKey(nLeve)));

    /// <summary>Offers a completion time; stores and uploads it when it beats the record (or there is none).</summary>
    public static int SetBestTime(int nLeve, int nScore)
    {
        var record = GetBestTime(nLeve);
        if (record != 0 && nScore >= record)
        {
            return record;
        }
        var store = Store;
        store.SetInt(BestKey(nLeve), nScore);
        store.Save();
        Ranking.PHControy.nInstace?.SaveWeb(nLeve, nScore);
        return nScore;
    }

    // The keys of the shipped levels, each made the first time it is asked for: reading a record builds no text.
    private static readonly string?[] BestKeys = new string?[GameData.maxLeve + 2];

    private static string BestKey(int nLeve)
    {
        if ((uint)nLeve >= (uint)BestKeys.Length)
        {
            return BestScore + nLeve.ToString(CultureInfo.InvariantCulture);
        }
        return BestKeys[nLeve] ??= BestScore + nLeve.ToString(CultureInfo.InvariantCulture);
    }
}
