using System.Globalization;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Game.Ranking;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>The best time and the player's rank on the game and won panels.</summary>
public sealed partial class GameUI
{
    // The answer step handed to every rank request, made once.
    private CallFunc? _updatePH;

    // The rank texts last shown: the same answers again build nothing.
    private readonly RankLine _rankLine = new();

    /// <summary>Asks for this level's rank, starting with the smallest known region. The argument is not used:
    /// the stored best time is what counts.</summary>
    public void SetPH(int nTime)
    {
        _ = nTime;
        var ranking = PHControy.nInstace;
        if (ranking is null)
        {
            return;
        }
        var level = CurrentLevel;
        var best = DataSave.GetBestTime(level);
        var place = GetLocalPosition.nInstace;
        var city = place?.nCity ?? string.Empty;
        var province = place?.nProvince ?? string.Empty;
        if (city.Length > 0)
        {
            ranking.GetCity(city, level, best, _updatePH ??= UpdatePH);
        }
        else if (province.Length > 0)
        {
            ranking.GetProvince(province, level, best, _updatePH ??= UpdatePH);
        }
        else
        {
            ranking.GetAll(level, best, _updatePH ??= UpdatePH);
        }
    }

    /// <summary>One rank answer: widens the search while the player ranks better than 50th, and shows the rank.</summary>
    public void UpdatePH(string nData, string nType, string cityName)
    {
        // An answer for a screen that is gone (the game is closing) has nothing left to show it on.
        if (Node.IsDestroyed)
        {
            return;
        }
        if (!int.TryParse(nData, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank))
        {
            return;
        }
        var level = CurrentLevel;
        var best = DataSave.GetBestTime(level);
        if (rank < 50)
        {
            var province = GetLocalPosition.nInstace?.nProvince ?? string.Empty;
            var ranking = PHControy.nInstace;
            if (nType == "city" && province.Length > 0)
            {
                ranking?.GetProvince(province, level, best, _updatePH ??= UpdatePH);
            }
            else if (nType == "province")
            {
                ranking?.GetAll(level, best, _updatePH ??= UpdatePH);
            }
        }
        var text = _rankLine.For(best, cityName, rank);
        if (bestText is not null)
        {
            bestText.Text = text;
        }
        SetText(passPanel, "BestTimeTxt", text);
    }
}
